using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Skeletons;

/// <summary>What the UI graphic and the world renderer share: the player made from their skeleton file, started and advanced the same way.</summary>
internal sealed class SkeletonBinding
{
    private SkeletonData? _data;

    public SkeletonPlayer? Player { get; private set; }

    public SkeletonData? Data
    {
        get => _data;
        set
        {
            if (ReferenceEquals(_data, value)) return;
            _data = value;
            Player = value == null ? null : new SkeletonPlayer(value);
        }
    }

    public SkeletonPlayer Require(Component owner) =>
        Player ?? throw new InvalidOperationException($"'{owner.Name}' has no skeleton file to play.");

    // The animation a template asks for at start; a name the file lacks is logged, not thrown.
    public void Start(Component owner, string? animation, bool loop)
    {
        if (Player == null || string.IsNullOrEmpty(animation)) return;
        try { Player.State.SetAnimation(0, animation, loop); }
        catch (ArgumentException e) { Log.Error($"'{owner.Name}': {e.Message}"); }
    }

    public void Advance(Component owner, float delta)
    {
        if (Player != null && Player.Advance(delta)) owner.SceneObject.World.MarkVisualChange();
    }
}

using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Timing;

namespace Velmarsh.Engine.Skeletons;

/// <summary>
/// A skeleton in the world, at the object's transform, drawn through the cameras that see its
/// layer: one skeleton unit is <see cref="Scale"/> world units (by default 1/100, so skeletons
/// authored in reference pixels match sprites at 100 pixels per unit). Advances and redraws like
/// <see cref="SkeletonGraphic"/>.
/// </summary>
public sealed class SkeletonRenderer : WorldRenderer
{
    private readonly SkeletonBinding _binding = new();

    /// <summary>The skeleton file; setting it makes a new skeleton in the setup pose with empty tracks.</summary>
    public SkeletonData? Data
    {
        get => _binding.Data;
        set { _binding.Data = value; SceneObject?.World.MarkVisualChange(); }
    }

    /// <summary>Animation set on track 0 when the renderer first runs (none: it stands in the setup pose).</summary>
    public string? StartAnimation { get; set; }

    /// <summary>Whether <see cref="StartAnimation"/> loops.</summary>
    public bool StartLoop { get; set; } = true;

    /// <summary>Speed of the animations (1 = as authored, 0 = frozen).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>World units per skeleton unit.</summary>
    public float Scale { get; set; } = 0.01f;

    /// <summary>The posed skeleton; throws when there is no skeleton file.</summary>
    public Skeleton Skeleton => _binding.Require(this).Skeleton;

    /// <summary>The animations playing on it; throws when there is no skeleton file.</summary>
    public AnimationState AnimationState => _binding.Require(this).State;

    /// <inheritdoc />
    protected internal override void OnFirstRun() => _binding.Start(this, StartAnimation, StartLoop);

    /// <inheritdoc />
    protected internal override void OnFrame() => _binding.Advance(this, Time.FrameDelta * TimeScale);

    /// <inheritdoc />
    public override void Draw(DrawContext context, Camera camera) => _binding.Player?.Draw(context, Color, Scale);
}

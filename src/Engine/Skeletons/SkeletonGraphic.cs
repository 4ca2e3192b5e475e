using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Timing;
using Velmarsh.Engine.UI;

namespace Velmarsh.Engine.Skeletons;

/// <summary>
/// A skeleton drawn inside a canvas: one skeleton unit is <see cref="Scale"/> canvas units from the
/// rect's pivot. It advances its animations every frame (by the frame time × <see cref="TimeScale"/>)
/// and marks the frame as changed while something animates, so the window redraws. It is not a
/// raycast target unless set so.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    private readonly SkeletonBinding _binding = new();

    /// <summary>Creates the graphic (not hit by the pointer).</summary>
    public SkeletonGraphic() => RaycastTarget = false;

    /// <summary>The skeleton file; setting it makes a new skeleton in the setup pose with empty tracks.</summary>
    public SkeletonData? Data
    {
        get => _binding.Data;
        set { _binding.Data = value; SetVisualDirty(); }
    }

    /// <summary>Animation set on track 0 when the graphic first runs (none: it stands in the setup pose).</summary>
    public string? StartAnimation { get; set; }

    /// <summary>Whether <see cref="StartAnimation"/> loops.</summary>
    public bool StartLoop { get; set; } = true;

    /// <summary>Speed of the animations (1 = as authored, 0 = frozen).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Canvas units per skeleton unit.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The posed skeleton; throws when there is no skeleton file.</summary>
    public Skeleton Skeleton => _binding.Require(this).Skeleton;

    /// <summary>The animations playing on it; throws when there is no skeleton file.</summary>
    public AnimationState AnimationState => _binding.Require(this).State;

    /// <inheritdoc />
    protected internal override void OnFirstRun() => _binding.Start(this, StartAnimation, StartLoop);

    /// <inheritdoc />
    protected internal override void OnFrame() => _binding.Advance(this, Time.FrameDelta * TimeScale);

    /// <inheritdoc />
    protected internal override void Populate(DrawContext context) => _binding.Player?.Draw(context, Color, Scale);
}

using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;

namespace Velmarsh.Engine.Skeletons;

/// <summary>
/// A skeleton with its animation state, as the skeleton components hold it: advanced once a
/// frame and drawn as quads, one per slot that shows an attachment.
/// </summary>
public sealed class SkeletonPlayer
{
    /// <summary>Creates a skeleton of <paramref name="data"/> in its setup pose with empty tracks.</summary>
    public SkeletonPlayer(SkeletonData data)
    {
        Data = data;
        Skeleton = new Skeleton(data);
        State = new AnimationState(data);
    }

    /// <summary>The skeleton file.</summary>
    public SkeletonData Data { get; }

    /// <summary>The posed skeleton.</summary>
    public Skeleton Skeleton { get; }

    /// <summary>The animations playing on it.</summary>
    public AnimationState State { get; }

    /// <summary>
    /// Advances the animations by <paramref name="delta"/> seconds and poses the skeleton. True when
    /// the pose may have changed (something was or is animating), i.e. the picture must be redrawn.
    /// </summary>
    public bool Advance(float delta)
    {
        var was = State.IsAnimating;
        State.Update(delta);
        if (!was && !State.IsAnimating) return false;
        State.Apply(Skeleton);
        return true;
    }

    /// <summary>
    /// Adds a quad per slot with an attachment, in slot order; skeleton units are multiplied by
    /// <paramref name="unitScale"/> into the context's local space, colours by <paramref name="tint"/>.
    /// </summary>
    public void Draw(DrawContext context, Color tint, float unitScale)
    {
        var slots = Skeleton.Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.Attachment is not { } a) continue;
            var color = tint * slot.Color;
            if (color.A <= 0) continue;
            a.Corners(out var c0, out var c1, out var c2, out var c3);
            var b = slot.Bone;
            context.AddQuad(a.Sprite.Texture, b.ToSkeleton(c0) * unitScale, b.ToSkeleton(c1) * unitScale,
                b.ToSkeleton(c2) * unitScale, b.ToSkeleton(c3) * unitScale, a.Uv0, a.Uv1, a.Uv2, a.Uv3, color, slot.Data.Blend);
        }
    }
}

using Velmarsh.Engine.Resources;

namespace Velmarsh.Engine.Skeletons;

/// <summary>
/// A skeleton file ("&lt;path&gt;.skeleton.json", see docs/skeletons.md): bones, slots with their
/// sprite attachments, and named animations. Shared by every <see cref="Skeleton"/> made from it.
/// </summary>
public sealed class SkeletonData : Asset
{
    private readonly Dictionary<string, SkeletonAnimation> _animations;

    /// <summary>Creates skeleton data (the reader does; tests and tools may too).</summary>
    public SkeletonData(IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots, IEnumerable<SkeletonAnimation> animations)
    {
        Bones = bones;
        Slots = slots;
        _animations = new Dictionary<string, SkeletonAnimation>(StringComparer.Ordinal);
        foreach (var a in animations) _animations[a.Name] = a;
    }

    /// <summary>Bones, parents before children.</summary>
    public IReadOnlyList<BoneData> Bones { get; }

    /// <summary>Slots in draw order.</summary>
    public IReadOnlyList<SlotData> Slots { get; }

    /// <summary>Animations by name.</summary>
    public IReadOnlyDictionary<string, SkeletonAnimation> Animations => _animations;

    /// <summary>The animation of a name, or none.</summary>
    public SkeletonAnimation? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    /// <summary>The bone of a name, or none.</summary>
    public BoneData? FindBone(string name)
    {
        foreach (var b in Bones) if (b.Name == name) return b;
        return null;
    }

    /// <summary>The slot of a name, or none.</summary>
    public SlotData? FindSlot(string name)
    {
        foreach (var s in Slots) if (s.Name == name) return s;
        return null;
    }
}

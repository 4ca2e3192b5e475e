namespace Velmarsh.Engine.Skeletons;

/// <summary>
/// A posable copy of a <see cref="SkeletonData"/>: bones and slots with their current values.
/// Animations move them; <see cref="UpdateWorldTransform"/> then places every bone in skeleton
/// space for drawing.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;

    /// <summary>Creates a skeleton in its setup pose.</summary>
    public Skeleton(SkeletonData data)
    {
        Data = data;
        _bones = new Bone[data.Bones.Count];
        for (var i = 0; i < _bones.Length; i++)
        {
            var bd = data.Bones[i];
            _bones[i] = new Bone(bd, bd.Parent == null ? null : _bones[bd.Parent.Index]);
        }
        _slots = new Slot[data.Slots.Count];
        for (var i = 0; i < _slots.Length; i++) _slots[i] = new Slot(data.Slots[i], _bones[data.Slots[i].Bone.Index]);
        UpdateWorldTransform();
    }

    /// <summary>What the skeleton is a copy of.</summary>
    public SkeletonData Data { get; }

    /// <summary>Bones, parents before children.</summary>
    public IReadOnlyList<Bone> Bones => _bones;

    /// <summary>Slots in draw order (later on top).</summary>
    public IReadOnlyList<Slot> Slots => _slots;

    /// <summary>The bone of a name, or none.</summary>
    public Bone? FindBone(string name) => Array.Find(_bones, b => b.Data.Name == name);

    /// <summary>The slot of a name, or none.</summary>
    public Slot? FindSlot(string name) => Array.Find(_slots, s => s.Data.Name == name);

    /// <summary>Puts every bone and slot back to the setup pose and places the bones.</summary>
    public void SetToSetupPose()
    {
        foreach (var b in _bones) b.SetToSetupPose();
        foreach (var s in _slots) s.SetToSetupPose();
        UpdateWorldTransform();
    }

    /// <summary>Places every bone in skeleton space from its local pose.</summary>
    public void UpdateWorldTransform()
    {
        for (var i = 0; i < _bones.Length; i++) _bones[i].UpdateWorld();
    }
}

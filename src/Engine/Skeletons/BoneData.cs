namespace Velmarsh.Engine.Skeletons;

/// <summary>
/// A bone of a skeleton file in its setup pose: position, rotation (degrees, counter-clockwise)
/// and scale, all relative to its parent bone. Parents always come before their children.
/// </summary>
public sealed class BoneData
{
    /// <summary>Creates a bone.</summary>
    public BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    /// <summary>Position in the skeleton's bone list.</summary>
    public int Index { get; }

    /// <summary>Name, unique in the skeleton.</summary>
    public string Name { get; }

    /// <summary>The parent bone, or none for a root.</summary>
    public BoneData? Parent { get; }

    /// <summary>Setup X, relative to the parent.</summary>
    public float X { get; init; }

    /// <summary>Setup Y, relative to the parent.</summary>
    public float Y { get; init; }

    /// <summary>Setup rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get; init; }

    /// <summary>Setup horizontal scale.</summary>
    public float ScaleX { get; init; } = 1f;

    /// <summary>Setup vertical scale.</summary>
    public float ScaleY { get; init; } = 1f;
}

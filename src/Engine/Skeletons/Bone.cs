using System.Numerics;

namespace Velmarsh.Engine.Skeletons;

/// <summary>
/// A bone of a posed skeleton: its local pose (animated) and, after
/// <see cref="Skeleton.UpdateWorldTransform"/>, its transform in skeleton space
/// (x' = A·x + B·y + WorldX, y' = C·x + D·y + WorldY).
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    /// <summary>The bone's setup.</summary>
    public BoneData Data { get; }

    /// <summary>The parent bone, or none.</summary>
    public Bone? Parent { get; }

    /// <summary>Local X.</summary>
    public float X { get; set; }
    /// <summary>Local Y.</summary>
    public float Y { get; set; }
    /// <summary>Local rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    /// <summary>Local horizontal scale.</summary>
    public float ScaleX { get; set; }
    /// <summary>Local vertical scale.</summary>
    public float ScaleY { get; set; }

    /// <summary>Skeleton-space transform: X axis X component.</summary>
    public float A { get; private set; }
    /// <summary>Skeleton-space transform: Y axis X component.</summary>
    public float B { get; private set; }
    /// <summary>Skeleton-space transform: X axis Y component.</summary>
    public float C { get; private set; }
    /// <summary>Skeleton-space transform: Y axis Y component.</summary>
    public float D { get; private set; }
    /// <summary>Skeleton-space X of the bone's origin.</summary>
    public float WorldX { get; private set; }
    /// <summary>Skeleton-space Y of the bone's origin.</summary>
    public float WorldY { get; private set; }

    /// <summary>Skeleton-space rotation of the bone's X axis in degrees.</summary>
    public float WorldRotation => MathF.Atan2(C, A) * 180f / MathF.PI;

    /// <summary>Puts the local pose back to the setup pose.</summary>
    public void SetToSetupPose()
    {
        X = Data.X; Y = Data.Y; Rotation = Data.Rotation; ScaleX = Data.ScaleX; ScaleY = Data.ScaleY;
    }

    /// <summary>A point of the bone's space in skeleton space.</summary>
    public Vector2 ToSkeleton(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    internal void UpdateWorld()
    {
        var rad = Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        if (Parent is not { } p)
        {
            A = la; B = lb; C = lc; D = ld; WorldX = X; WorldY = Y;
            return;
        }
        A = p.A * la + p.B * lc; B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc; D = p.C * lb + p.D * ld;
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
    }
}

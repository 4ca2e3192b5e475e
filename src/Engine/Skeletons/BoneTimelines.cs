namespace Velmarsh.Engine.Skeletons;

/// <summary>Rotation of a bone, keyed in degrees added to its setup rotation; blends the short way round.</summary>
public sealed class BoneRotateTimeline(int bone, float[] times, float[] degrees, Curve[] curves)
    : CurveTimeline(times, 1, degrees, curves)
{
    /// <summary>Index of the bone.</summary>
    public int Bone { get; } = bone;

    /// <inheritdoc />
    public override void Apply(Skeleton skeleton, float time, float weight)
    {
        Span<float> v = stackalloc float[1];
        Sample(time, v);
        var b = skeleton.Bones[Bone];
        var target = b.Data.Rotation + v[0];
        if (weight >= 1f) { b.Rotation = target; return; }
        var delta = target - b.Rotation;
        delta -= 360f * MathF.Round(delta / 360f);
        b.Rotation += delta * weight;
    }

    /// <inheritdoc />
    public override void ResetToSetup(Skeleton skeleton) => skeleton.Bones[Bone].Rotation = skeleton.Bones[Bone].Data.Rotation;
}

/// <summary>Position of a bone, keyed as an offset (x, y) from its setup position.</summary>
public sealed class BoneTranslateTimeline(int bone, float[] times, float[] xy, Curve[] curves)
    : CurveTimeline(times, 2, xy, curves)
{
    /// <summary>Index of the bone.</summary>
    public int Bone { get; } = bone;

    /// <inheritdoc />
    public override void Apply(Skeleton skeleton, float time, float weight)
    {
        Span<float> v = stackalloc float[2];
        Sample(time, v);
        var b = skeleton.Bones[Bone];
        b.X += (b.Data.X + v[0] - b.X) * weight;
        b.Y += (b.Data.Y + v[1] - b.Y) * weight;
    }

    /// <inheritdoc />
    public override void ResetToSetup(Skeleton skeleton)
    {
        var b = skeleton.Bones[Bone];
        b.X = b.Data.X; b.Y = b.Data.Y;
    }
}

/// <summary>Scale of a bone, keyed as factors (x, y) of its setup scale.</summary>
public sealed class BoneScaleTimeline(int bone, float[] times, float[] xy, Curve[] curves)
    : CurveTimeline(times, 2, xy, curves)
{
    /// <summary>Index of the bone.</summary>
    public int Bone { get; } = bone;

    /// <inheritdoc />
    public override void Apply(Skeleton skeleton, float time, float weight)
    {
        Span<float> v = stackalloc float[2];
        Sample(time, v);
        var b = skeleton.Bones[Bone];
        b.ScaleX += (b.Data.ScaleX * v[0] - b.ScaleX) * weight;
        b.ScaleY += (b.Data.ScaleY * v[1] - b.ScaleY) * weight;
    }

    /// <inheritdoc />
    public override void ResetToSetup(Skeleton skeleton)
    {
        var b = skeleton.Bones[Bone];
        b.ScaleX = b.Data.ScaleX; b.ScaleY = b.Data.ScaleY;
    }
}

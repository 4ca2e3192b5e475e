using Velmarsh.Engine.Mathematics;

namespace Velmarsh.Engine.Skeletons;

/// <summary>Colour of a slot (red, green, blue, alpha), keyed as the colour itself.</summary>
public sealed class SlotColorTimeline(int slot, float[] times, float[] rgba, Curve[] curves)
    : CurveTimeline(times, 4, rgba, curves)
{
    /// <summary>Index of the slot.</summary>
    public int Slot { get; } = slot;

    /// <inheritdoc />
    public override void Apply(Skeleton skeleton, float time, float weight)
    {
        Span<float> v = stackalloc float[4];
        Sample(time, v);
        var s = skeleton.Slots[Slot];
        s.Color = Color.Lerp(s.Color, new Color(v[0], v[1], v[2], v[3]), weight);
    }

    /// <inheritdoc />
    public override void ResetToSetup(Skeleton skeleton) => skeleton.Slots[Slot].Color = skeleton.Slots[Slot].Data.Color;
}

/// <summary>Opacity of a slot alone (its colour's alpha), keyed 0..1.</summary>
public sealed class SlotAlphaTimeline(int slot, float[] times, float[] alpha, Curve[] curves)
    : CurveTimeline(times, 1, alpha, curves)
{
    /// <summary>Index of the slot.</summary>
    public int Slot { get; } = slot;

    /// <inheritdoc />
    public override void Apply(Skeleton skeleton, float time, float weight)
    {
        Span<float> v = stackalloc float[1];
        Sample(time, v);
        var s = skeleton.Slots[Slot];
        s.Color = s.Color with { A = s.Color.A + (v[0] - s.Color.A) * weight };
    }

    /// <inheritdoc />
    public override void ResetToSetup(Skeleton skeleton)
    {
        var s = skeleton.Slots[Slot];
        s.Color = s.Color with { A = s.Data.Color.A };
    }
}

/// <summary>
/// Which attachment a slot shows (a name, or none to show nothing), switched at each keyframe.
/// A switch cannot be blended: while mixing, the animation weighing at least half decides.
/// </summary>
public sealed class SlotAttachmentTimeline(int slot, float[] times, string?[] names) : Timeline(times)
{
    /// <summary>Index of the slot.</summary>
    public int Slot { get; } = slot;

    /// <summary>Attachment name of each keyframe (none: nothing shown).</summary>
    public string?[] Names { get; } = names.Length == times.Length ? names : throw new ArgumentException("one name per keyframe", nameof(names));

    /// <inheritdoc />
    public override void Apply(Skeleton skeleton, float time, float weight)
    {
        if (weight < 0.5f) return;
        var frame = FrameAt(time);
        if (frame < 0) return; // before the first key the slot keeps what it shows
        skeleton.Slots[Slot].SetAttachment(Names[frame]);
    }

    /// <inheritdoc />
    public override void ResetToSetup(Skeleton skeleton) { } // a switch has no in-between to start from
}

namespace Velmarsh.Engine.Timing;

/// <summary>A world's clock. The host steps it; nothing here reads the wall clock.</summary>
public sealed class EngineTime
{
    private float _frameDelta;

    /// <summary>Length of a fixed step in seconds (0.02 by default).</summary>
    public float FixedStep { get; set; } = 0.02f;

    /// <summary>Longest frame the loop accepts; a stall longer than this is cut short.</summary>
    public float MaxFrameDelta { get; set; } = 0.25f;

    /// <summary>Upper bound of fixed steps in one frame.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 20;

    /// <summary>Seconds of this frame; inside a fixed step, the fixed step.</summary>
    public float FrameDelta => InFixedStep ? FixedStep : _frameDelta;

    /// <summary>Seconds of this frame even inside a fixed step.</summary>
    public float UnsteppedFrameDelta => _frameDelta;

    /// <summary>Seconds since the world started.</summary>
    public double SinceStartPrecise { get; private set; }

    /// <summary>Seconds since the world started.</summary>
    public float SinceStart => (float)SinceStartPrecise;

    /// <summary>Seconds of fixed-step time run so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>True while components' fixed steps run.</summary>
    public bool InFixedStep { get; private set; }

    internal void BeginFrame(float dt)
    {
        _frameDelta = dt;
        SinceStartPrecise += dt;
        FrameCount++;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        FixedTime += FixedStep;
        FixedStepCount++;
    }

    internal void EndFixedStep() => InFixedStep = false;
}

using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Timing;

/// <summary>The current world's clock, for game code.</summary>
public static class Time
{
    private static EngineTime Clock => World.Current.Time;

    /// <summary>Seconds of this frame; inside a fixed step, the fixed step.</summary>
    public static float FrameDelta => Clock.FrameDelta;

    /// <summary>Length of a fixed step.</summary>
    public static float FixedStep { get => Clock.FixedStep; set => Clock.FixedStep = value; }

    /// <summary>Seconds since start.</summary>
    public static float SinceStart => Clock.SinceStart;

    /// <summary>Frames run so far.</summary>
    public static long FrameCount => Clock.FrameCount;
}

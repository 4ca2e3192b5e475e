namespace Velmarsh.Engine.Timing;

/// <summary>
/// The calendar time engine code stamps log lines, saves and set-aside files with. Frames, routines
/// and tweens never read it: their time is <see cref="EngineTime"/>, stepped by the host.
/// </summary>
public static class WallClock
{
    /// <summary>Where the time comes from; <c>null</c> (the default) is the system clock. Tests set a fixed time.</summary>
    public static Func<DateTimeOffset>? Source { get; set; }

    /// <summary>The current local time.</summary>
    public static DateTime Now => Read().LocalDateTime;

    /// <summary>The current time in UTC.</summary>
    public static DateTime UtcNow => Read().UtcDateTime;

#pragma warning disable RS0030 // the one place engine code reads the system clock
    private static DateTimeOffset Read() => Source?.Invoke() ?? DateTimeOffset.Now;
#pragma warning restore RS0030
}

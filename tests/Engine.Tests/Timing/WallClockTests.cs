/*
 * Pins the static wall clock to a fixed instant and checks that a log entry and the name of a
 * set-aside preference file both carry it. Dispose clears the source, since a static value would
 * outlast the test.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;
using Velmarsh.Engine.Timing;

namespace Velmarsh.Engine.Tests.Timing;

/// <summary>Calendar stamps in engine code come from the wall clock, so a test can pin them.</summary>
public sealed class WallClockTests : IDisposable
{
    private static readonly DateTimeOffset Pinned = new(2031, 2, 3, 4, 5, 6, TimeSpan.Zero);

    public WallClockTests() => WallClock.Source = () => Pinned;

    public void Dispose() => WallClock.Source = null;

    [Fact]
    public void Log_lines_and_a_set_aside_preference_file_carry_the_wall_clock_time()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["prefs.json"], "{ not json");
        using var log = new CapturingLogSink();

        _ = new PreferenceStore(dir["prefs.json"]);

        // Both stamps are in local time, so the pinned UTC instant is converted and the test holds
        // in any time zone.
        var local = Pinned.LocalDateTime;
        Assert.Equal(local, Assert.Single(log.Entries, e => e.Level == LogLevel.Error).Time);
        Assert.True(File.Exists(dir[$"prefs.json.corrupt-{local:yyyyMMdd-HHmmss}"]));
    }
}

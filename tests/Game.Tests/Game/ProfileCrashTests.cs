/*
 * Starts a separate writer process 100 times on one shared data folder, kills it after a random
 * delay of under 150 ms and then inspects the preferences file it left. The writer prints "ready"
 * once and "saved N" after a save, which gives the test a lower bound for the generation it must
 * find. Because the folder is kept between runs, a generation must also not fall below the one
 * seen in the run before.
 */
using System.Diagnostics;
using Velmarsh.Engine.Platform;
using Velmarsh.Game.Game;

namespace Velmarsh.Game.Tests.Game;

/// <summary>Kills a process that keeps saving the profile at random moments: the stored profile is always one whole generation.</summary>
public class ProfileCrashTests
{
    private static string WriterDll() => HelperProgram.FindBuilt("ProfileWriter") ?? throw new InvalidOperationException("Velmarsh.ProfileWriter.dll not built");

    [Fact]
    public void Profile_killed_mid_save_100_times_is_always_a_whole_generation()
    {
        var dll = WriterDll();
        var home = Path.Combine(Path.GetTempPath(), "velmarsh-profile-crash-" + Guid.NewGuid().ToString("N"));
        var prefs = Path.Combine(home, "Velmarsh", PreferenceStore.DefaultFileName);
        // The fixed seed repeats the same delays, though where a kill lands still depends on the
        // machine's timing.
        var random = new Random(1234);
        var lastSeen = 0;
        try
        {
            for (var run = 0; run < 100; run++)
            {
                var info = new ProcessStartInfo(HelperProgram.DotnetHost) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { "exec", dll, home, "200000" }) info.ArgumentList.Add(a);
                using var process = new Process { StartInfo = info };
                using var started = new ManualResetEventSlim();
                var confirmed = 0;
                process.OutputDataReceived += (_, e) =>
                {
                    // Runs on another thread than the test, hence the Volatile access. Data is
                    // null at the end of the output, and [6..] skips "saved ", so "saved 42" gives
                    // 42.
                    if (e.Data == "ready") started.Set();
                    else if (e.Data?.StartsWith("saved ") == true) Volatile.Write(ref confirmed, int.Parse(e.Data[6..]));
                };
                process.Start();
                process.BeginOutputReadLine();
                // Nothing listens to the error output, but it has to be drained, or a full pipe
                // could block the writer.
                process.BeginErrorReadLine();
                Assert.True(started.Wait(TimeSpan.FromSeconds(30)), "writer did not start");
                Thread.Sleep(random.Next(0, 150)); // the first save of a run also pays for start-up work
                Assert.False(process.HasExited, "writer stopped by itself");
                process.Kill();
                Assert.True(process.WaitForExit(10_000));

                // A kill before the first save leaves no file, which is acceptable only if no save
                // was reported.
                if (!File.Exists(prefs)) { Assert.Equal(0, Volatile.Read(ref confirmed)); continue; }
                var text = new PreferenceStore(prefs).GetString(PlayerInfoDataMgr.SAVE_PATH);
                var stored = PlainJson.FromJson<NetPlayerInfo>(text)!;
                var g = stored.curChapterId;
                Assert.Equal(g, stored.courageValue);
                // The generation is stored three times over, so a mix of two saves would disagree:
                // generation 27 needs courage 27 and 200000 times the letter 'b'.
                Assert.Equal(new string((char)('a' + g % 26), 200000), stored.guid);
                // Never older than a save already reported or seen before.
                Assert.True(g >= Math.Max(lastSeen, Volatile.Read(ref confirmed)), $"generation {g} after {lastSeen}/{confirmed}");
                lastSeen = g;
            }
            Assert.True(lastSeen > 0, "no save ever completed");
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(prefs)!, "*.corrupt-*"));
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}

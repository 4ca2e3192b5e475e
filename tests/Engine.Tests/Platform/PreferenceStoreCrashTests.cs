/*
 * Starts a writer process over and over, kills it after a short random delay and checks what it
 * left on disk. Each save carries a generation number and a large payload made of one letter
 * derived from that number, so a mix of two saves is detectable. The generation may stay or rise
 * between kills but never fall. Closing checks make sure that the kills really tested something.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;
using Velmarsh.Engine.Tests.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Velmarsh.Engine.Tests.Platform;

/// <summary>A writer killed at random moments while saving must leave the previous or the new file, never a torn one.</summary>
public class PreferenceStoreCrashTests(ITestOutputHelper output)
{
    /// <summary>
    /// 1,048,576 characters, which makes a save long enough for some kills to land inside it.
    /// </summary>
    private const int PayloadChars = 1 << 20;

    /// <summary>
    /// Neighbouring generations get different letters: 26 gives 'a', 27 gives 'b'.
    /// </summary>
    private static char LetterOf(int generation) => (char)('a' + generation % 26);

    [Theory]
    [InlineData("prefs", 100)]
    [InlineData("text", 20)]
    public void Killed_writer_leaves_the_old_or_the_new_file(string mode, int kills)
    {
        using var dir = new TempFolder();
        var path = dir[mode == "prefs" ? "prefs.json" : "save.txt"];
        // The fixed seed repeats the same delays on each run, from 5 to 60 ms since the upper
        // bound is exclusive.
        var random = new Random(1234);
        var last = 0;
        var advanced = 0;
        for (var i = 0; i < kills; i++)
        {
            var writer = CrashWriter.Start(path, mode, PayloadChars);
            Thread.Sleep(random.Next(5, 61));
            CrashWriter.Kill(writer);

            var generation = ReadCheckedGeneration(mode, path);
            Assert.True(generation >= last, $"kill {i}: generation went back from {last} to {generation}");
            if (generation > last) advanced++;
            last = generation;
        }
        var leftovers = Directory.GetFiles(dir.Path, "*.tmp").Length;
        output.WriteLine($"{mode}: {kills} kills, {advanced} advanced the file, last generation {last}, {leftovers} interrupted writes left a temporary");
        // Integer division asks for at least 25 advances in 100 kills, or 5 in 20.
        Assert.True(advanced >= kills / 4, $"the writer saved too rarely to prove anything ({advanced} of {kills})");
        Assert.True(leftovers > 0, "no kill landed inside a write");
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    /// <summary>Reads the file as a fresh process would; fails unless it is one whole generation (0 = not written yet).</summary>
    private static int ReadCheckedGeneration(string mode, string path)
    {
        if (!File.Exists(path)) return 0;
        if (mode == "text")
        {
            var lines = File.ReadAllText(path).Split('\n');
            var g = int.Parse(lines[0]);
            Assert.Equal(2, lines.Length);
            Assert.Equal(new string(LetterOf(g), PayloadChars), lines[1]);
            return g;
        }
        // The sink must exist before the store, because the constructor loads the file and reports
        // corruption while doing so.
        using var log = new CapturingLogSink();
        var store = new PreferenceStore(path);
        Assert.DoesNotContain(log.Errors, e => e.Contains(path));
        var generation = store.GetInt("gen", -1);
        Assert.True(generation > 0, "file exists without a generation");
        var payload = store.GetString("payload");
        Assert.Equal(PayloadChars, payload.Length);
        Assert.True(payload.AsSpan().IndexOfAnyExcept(LetterOf(generation)) < 0, $"payload of generation {generation} is mixed");
        return generation;
    }
}

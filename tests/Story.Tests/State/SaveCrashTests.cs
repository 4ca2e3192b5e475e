using System.Diagnostics;
using Velmarsh.Engine.Platform;
using Velmarsh.Story.State;
using Velmarsh.Tests.SaveWriter;

namespace Velmarsh.Story.Tests.State;

/// <summary>
/// A save and the quick-save rotation killed (in a separate process) or failing with an I/O error
/// at every file-system step, each step by number: afterwards the newest completed save is in its
/// slot, every older slot holds what it held, each picture belongs to its save, and no temporary or
/// pending file is left once the next start has tidied the folder.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    private const int NewGeneration = 9;
    private static readonly string[] Watched = ["quick1", "quick2", "quick3", SaveGenerations.PlainSlot];
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velmarsh-savecrash-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<string, int[]> Cases => new()
    {
        { "quick", [3, 2, 1] },   // all quick slots full: the oldest is dropped
        { "quick", [3, 2] },      // a free slot: nothing is dropped
        { "quick", [] },          // the first quick save
        { "save", [1] },          // overwriting a save
        { "save", [] },           // a new save
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_kill_at_any_step_leaves_the_newest_completed_save_and_every_older_slot(string mode, int[] existing)
    {
        var steps = RunWriter(mode, killAt: 0, existing);
        var committed = StepIndex(steps, Pending(mode) + ".", Pending(mode));
        for (var k = 1; k <= steps.Count; k++)
        {
            var expected = k > committed ? After(mode, existing) : Before(mode, existing);
            RunWriter(mode, killAt: k, existing);
            new GameStateSlotManager(SaveGenerations.Configuration(_folder)).Recover();
            Assert.True(expected.SequenceEqual(Snapshot()), $"kill before step {k} ({steps[k - 1]}): expected {Show(expected)}, found {Show(Snapshot())}");
            AssertTidy(k);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_io_error_at_any_step_leaves_the_slots_as_they_were_and_fails_the_save(string mode, int[] existing)
    {
        var steps = RunWriter(mode, killAt: 0, existing);
        var filled = StepIndex(steps, Pending(mode), SlotFile(mode));
        for (var k = 1; k <= steps.Count; k++)
        {
            Prepare(existing);
            var slots = new GameStateSlotManager(SaveGenerations.Configuration(_folder));
            var step = 0;
            bool saved;
            using (AtomicFile.HookSteps(_ =>
                   {
                       if (++step == k) throw new IOException($"injected failure at step {k}");
                   }))
            {
                saved = Save(slots, mode);
            }
            Assert.True(saved == k > filled, $"failure at step {k} ({steps[k - 1]}): the save reported {saved}");
            var expected = saved ? After(mode, existing) : Before(mode, existing);
            Assert.True(expected.SequenceEqual(Snapshot()), $"failure at step {k} ({steps[k - 1]}): expected {Show(expected)}, found {Show(Snapshot())}");
            slots.Recover();
            Assert.True(expected.SequenceEqual(Snapshot()), $"failure at step {k}, after the next start: found {Show(Snapshot())}");
            AssertTidy(k);
        }
    }

    [Theory]
    [InlineData(false)] // killed before the first rename
    [InlineData(true)]  // killed after quick2 moved to quick3, with quick2 missing
    public void A_quick_save_stranded_by_an_earlier_version_is_rotated_in_at_start(bool afterFirstMove)
    {
        Prepare([3, 2, 1]);
        File.WriteAllText(Path.Combine(_folder, "quick1.json.pending"), File.ReadAllText(Path.Combine(_folder, "quick1.json")).Replace("gen3", "gen9"));
        File.WriteAllBytes(Path.Combine(_folder, "quick1.png.pending"), SaveGenerations.Thumbnail(NewGeneration));
        if (afterFirstMove)
        {
            File.Move(Path.Combine(_folder, "quick2.png"), Path.Combine(_folder, "quick3.png"), overwrite: true);
            File.Move(Path.Combine(_folder, "quick2.json"), Path.Combine(_folder, "quick3.json"), overwrite: true);
        }
        File.WriteAllText(Path.Combine(_folder, $".quick1.json.{Guid.NewGuid():N}.tmp"), "half a save");

        new GameStateSlotManager(SaveGenerations.Configuration(_folder)).Recover();

        Assert.Equal([(NewGeneration, NewGeneration), (3, 3), (2, 2), (3, 3)], Snapshot());
        AssertTidy(0);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private List<string> RunWriter(string mode, int killAt, int[] existing)
    {
        Prepare(existing);
        var info = new ProcessStartInfo(DotnetHost) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        var dll = Path.Combine(AppContext.BaseDirectory, "Velmarsh.SaveWriter.dll");
        foreach (var a in new[] { "exec", dll, _folder, mode, NewGeneration.ToString(), killAt.ToString() }) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the writer did not end");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (killAt == 0)
        {
            Assert.True(process.ExitCode == 0 && lines.Length > 0 && lines[^1] == $"steps {lines.Length - 1} True", $"the writer failed: {output} {error}");
            return lines[..^1].Select(l => l[(l.IndexOf(' ', 5) + 1)..]).ToList();
        }
        Assert.True(process.ExitCode != 0, $"the writer was not killed at step {killAt}: {output}");
        return [];
    }

    // A kill after the rename that completes the pending save file leaves a save the next start
    // finishes; an I/O error counts as a save only after the rename that puts it into its slot.
    private static string Pending(string mode) => mode == "quick" ? "quick1.json.rotating" : SaveGenerations.PlainSlot + ".json.pending";

    private static string SlotFile(string mode) => mode == "quick" ? "quick1.json" : SaveGenerations.PlainSlot + ".json";

    // the number of the step renaming a file that starts with <from> (the temporary of a write or a pending file) to <to>
    private static int StepIndex(List<string> steps, string from, string to)
    {
        var index = steps.FindIndex(s => s.StartsWith("rename ", StringComparison.Ordinal) && s.EndsWith(" to " + to, StringComparison.Ordinal)
                                         && s.Contains(from, StringComparison.Ordinal));
        Assert.True(index >= 0, $"no step renames {from} to {to}: " + string.Join("; ", steps));
        return index + 1;
    }

    private static bool Save(GameStateSlotManager slots, string mode) => mode == "quick"
        ? slots.SaveRotating(["quick1", "quick2", "quick3"], SaveGenerations.Data(NewGeneration), SaveGenerations.Thumbnail(NewGeneration))
        : slots.Save(SaveGenerations.PlainSlot, SaveGenerations.Data(NewGeneration), SaveGenerations.Thumbnail(NewGeneration));

    // quick slots 1.. hold the given generations (newest first); in save mode save1 holds the first one
    private void Prepare(int[] existing)
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        Directory.CreateDirectory(_folder);
        var slots = new GameStateSlotManager(SaveGenerations.Configuration(_folder));
        for (var i = 0; i < existing.Length; i++)
            Assert.True(slots.Save("quick" + (i + 1), SaveGenerations.Data(existing[i]), SaveGenerations.Thumbnail(existing[i])));
        if (existing.Length > 0)
            Assert.True(slots.Save(SaveGenerations.PlainSlot, SaveGenerations.Data(existing[0]), SaveGenerations.Thumbnail(existing[0])));
    }

    private static List<(int Save, int Picture)> Before(string mode, int[] existing)
    {
        var quick = Enumerable.Range(0, 3).Select(i => i < existing.Length ? (existing[i], existing[i]) : (-1, -1));
        var plain = existing.Length > 0 ? (existing[0], existing[0]) : (-1, -1);
        return [.. quick, plain];
    }

    private static List<(int Save, int Picture)> After(string mode, int[] existing)
    {
        var before = Before(mode, existing);
        if (mode == "save") return [.. before.Take(3), (NewGeneration, NewGeneration)];
        return [(NewGeneration, NewGeneration), before[0], before[1], before[3]];
    }

    private List<(int Save, int Picture)> Snapshot()
    {
        var slots = new GameStateSlotManager(SaveGenerations.Configuration(_folder));
        return Watched.Select(id => (SaveGenerations.GenerationOf(slots.Load(id)), SaveGenerations.GenerationOfThumbnail(slots.PngPath(id)))).ToList();
    }

    private void AssertTidy(int step)
    {
        var files = Directory.GetFiles(_folder).Select(Path.GetFileName).ToArray();
        Assert.True(files.All(f => f!.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".png", StringComparison.Ordinal)) && files.All(f => !f!.StartsWith('.')),
            $"step {step} left files behind: {string.Join(", ", files)}");
    }

    private static string Show(List<(int Save, int Picture)> slots) => string.Join(" ", Watched.Zip(slots, (id, s) => $"{id}={s.Save}/{s.Picture}"));

    private static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}

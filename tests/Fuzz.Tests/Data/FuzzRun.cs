using System.Reflection;

namespace Velmarsh.Fuzz.Tests.Data;

/// <summary>
/// Runs numbered mutated cases against a target and reports the first that fails (an exception
/// out of the target, or a check of the outcome), with the input kept in a file so it can join
/// the regression cases under Data/Regressions/&lt;target&gt;/.
/// </summary>
public static class FuzzRun
{
    /// <summary>The seed of the whole run; set VELMARSH_FUZZ_SEED to explore other inputs.</summary>
    public static int BaseSeed { get; } =
        int.TryParse(Environment.GetEnvironmentVariable("VELMARSH_FUZZ_SEED"), out var s) ? s : 20261224;

    /// <summary>The repository folder, from the test assembly's metadata.</summary>
    public static string RepoRoot { get; } = typeof(FuzzRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "RepoRoot").Value!;

    /// <summary>Mutates <paramref name="seedInput"/> <paramref name="cases"/> times and runs each through <paramref name="check"/>.</summary>
    public static void Cases(string target, byte[] seedInput, int cases, Mutator mutator, Action<byte[]> check) =>
        Cases(target, [seedInput], cases, mutator, (_, input) => check(input));

    /// <summary>Like the single-input form; case i mutates valid input i modulo their count and the check is told which.</summary>
    public static void Cases(string target, IReadOnlyList<byte[]> seedInputs, int cases, Mutator mutator, Action<int, byte[]> check)
    {
        for (var i = 0; i < cases; i++)
        {
            var seed = unchecked(BaseSeed * 31 + StableHash(target) * 7919 + i);
            var which = i % seedInputs.Count;
            var input = mutator.Mutate(seedInputs[which], seed);
            Run(target, $"case {i} (seed {BaseSeed})", input, bytes => check(which, bytes));
        }
    }

    // string.GetHashCode differs between runs; case numbers must name the same input every time.
    private static int StableHash(string s)
    {
        var h = 2166136261u;
        foreach (var c in s) h = unchecked((h ^ c) * 16777619u);
        return (int)h;
    }

    /// <summary>The kept inputs of a target that once failed, as theory data (file names).</summary>
    public static TheoryData<string> Regressions(string target)
    {
        var data = new TheoryData<string>();
        var folder = RegressionFolder(target);
        if (Directory.Exists(folder))
            foreach (var f in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    /// <summary>Runs one kept regression input of a target.</summary>
    public static void Regression(string target, string file, Action<byte[]> check) =>
        Run(target, file, File.ReadAllBytes(Path.Combine(RegressionFolder(target), file)), check);

    private static string RegressionFolder(string target) => Path.Combine(RepoRoot, "tests", "Fuzz.Tests", "Data", "Regressions", target);

    /// <summary>
    /// How long one case may run before it counts as hung. Far beyond any real case (they take
    /// milliseconds); a hung case cannot be stopped from inside, so it ends the test process with
    /// its name and kept input instead of leaving the run hanging.
    /// </summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(2);

    private static void Run(string target, string name, byte[] input, Action<byte[]> check)
    {
        using var watchdog = new Timer(_ =>
        {
            var kept = Keep(target, name, input);
            Environment.FailFast($"{target}, {name}: no result after {HangLimit.TotalMinutes} minutes (a hang); input kept in {kept}");
        }, null, HangLimit, Timeout.InfiniteTimeSpan);
        try { check(input); }
        catch (Exception e)
        {
            var kept = Keep(target, name, input);
            throw new Xunit.Sdk.XunitException($"{target}, {name}: {e.GetType().Name}: {e.Message}\ninput kept in {kept}\n{e}");
        }
    }

    private static string Keep(string target, string name, byte[] input)
    {
        var kept = Path.Combine(Path.GetTempPath(), "velmarsh-fuzz-failures", $"{target}-{name.Replace(' ', '-').Replace('(', '_').Replace(')', '_')}.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.WriteAllBytes(kept, input);
        return kept;
    }
}

/*
 * Runs the built game as a separate process for each row of BadOptions and judges it from outside,
 * by exit code, captured output and the folders it leaves. The mark {dir} in a row stands for a
 * temporary folder known only at run time, so the test fills it in both in the arguments and in
 * the expected text. The game has to be built before these tests run.
 */
using Velmarsh.Desktop.Tests.Windowed;

namespace Velmarsh.Desktop.Tests.App;

/// <summary>
/// The built game with a bad command line: it ends with code 2 and one line saying what is wrong,
/// before any window opens, and never with a stack trace.
/// </summary>
public sealed class StartupOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmarsh-options-").FullName;

    /// <summary>
    /// The expected texts are matched as fragments, so a row may stop before wording that can vary,
    /// as "longer than" does. /dev/zero never reaches an end, so that row passes only if reading
    /// gives up at a limit.
    /// </summary>
    public static TheoryData<string[], string> BadOptions => new()
    {
        { ["--story", "NoSuchStory"], "--story \"NoSuchStory\": there is no script content/Scripts/NoSuchStory.txt (there are: Demo, Start" },
        { ["--scene", "NoSuchScene"], "--scene \"NoSuchScene\": there is no scene content/Scenes/NoSuchScene.json" },
        { ["--script-input", "{dir}/missing.txt"], "--script-input {dir}/missing.txt: no such file" },
        { ["--script-input", "{dir}"], "--script-input {dir}: is a folder, not a script file" },
        { ["--script-input", "{dir}/bad.txt"], "--script-input {dir}/bad.txt:2: unknown action \"jump\"" },
        { ["--script-input", "/dev/zero"], "--script-input /dev/zero: longer than" },
        { ["--screenshot", "{dir}"], "--screenshot \"{dir}\" is a folder, not a file name" },
        { ["--screenshot-dir", "{dir}/bad.txt"], "--screenshot-dir \"{dir}/bad.txt\" is a file, not a folder" },
        { ["--windowed", "wide"], "--windowed \"wide\" is not a size" },
        { ["--bench-frames", "0"], "--bench-frames \"0\" is not a count" },
        { ["--screenshot-after", "NaN"], "--screenshot-after \"NaN\" is not a number of seconds" },
        { ["--exit-after"], "--exit-after needs a value" },
        { ["--nope"], "unknown option --nope" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void A_bad_option_exits_with_code_2_and_says_why(string[] args, string expected)
    {
        // One file serves two rows: its first line is valid and its second is not, hence ":2:" in
        // the message, and it is also the existing file given where a folder is wanted.
        File.WriteAllText(Path.Combine(_dir, "bad.txt"), "0.1 click 10 10\n0.2 jump\n");
        var dll = RepoPaths.FindAppDll() ?? throw new InvalidOperationException("build src/App first");
        using var game = GameProcess.Start(dll, display: null, _dir, args.Select(a => a.Replace("{dir}", _dir)).ToArray());
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not stop:\n" + game.Output);
        Assert.Equal(2, game.ExitCode);
        Assert.Contains("Velmarsh: " + expected.Replace("{dir}", _dir), game.Output);
        Assert.Contains("usage: Velmarsh", game.Output);
        // .NET begins each stack frame line with this text.
        Assert.DoesNotContain("   at ", game.Output);
        Assert.False(Directory.Exists(Path.Combine(_dir, "Velmarsh", "logs")), "nothing is started for a bad command line");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

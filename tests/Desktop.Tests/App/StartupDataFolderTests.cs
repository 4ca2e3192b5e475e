/*
 * Plants a leftover write temporary, a similar-looking file and a real prefs.json in a temporary
 * user data folder, then checks that StartupChecks.DataFolder removes just the first.
 */
using Velmarsh.App;

namespace Velmarsh.Desktop.Tests.App;

public sealed class StartupDataFolderTests : IDisposable
{
    private readonly TempUserData _data = new();

    [Fact]
    public void Start_removes_the_temporaries_a_killed_write_left_and_keeps_everything_else()
    {
        var folder = _data.Folder;
        Directory.CreateDirectory(folder);
        // Guid format "N" gives 32 hex digits without hyphens; the lookalike shares the leading
        // dot and the .tmp ending but lacks that part.
        var leftover = Path.Combine(folder, ".prefs.json." + Guid.NewGuid().ToString("N") + ".tmp");
        var lookalike = Path.Combine(folder, ".notes.tmp"); // not a name our writes use
        File.WriteAllText(leftover, "{\"half\":");
        File.WriteAllText(lookalike, "mine");
        File.WriteAllText(Path.Combine(folder, "prefs.json"), "{}");

        Assert.Null(StartupChecks.DataFolder());

        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(lookalike));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(folder, "prefs.json")));
    }

    public void Dispose() => _data.Dispose();
}

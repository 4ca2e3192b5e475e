/*
 * Exercises the platform helpers against the real file system: the user data folder, the stored
 * device id, atomic file replacement, browser launching and the rolling log. Tests that write
 * files do so in disposable temporary folders, so their files cannot collide. Classes that alter
 * process-wide state, such as environment variables or the static launcher hook, join
 * ProcessStateCollection, which disables parallel running. The other classes may run beside other
 * tests, so they filter shared log output by path.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;
using Xunit;

namespace Velmarsh.Engine.Tests.Platform;

[Collection(ProcessStateCollection.Name)]
public class UserDataTests
{
    [Fact]
    public void Folder_follows_xdg_data_home_on_every_call_and_is_created()
    {
        using var first = new TempUserData();
        Assert.Equal(first.Folder, UserData.Folder);
        Assert.True(Directory.Exists(first.Folder));
        // The second redirect opens while the first is still in force, so a folder path cached by
        // the first read would fail here.
        using (var second = new TempUserData())
            Assert.Equal(second.Folder, UserData.Folder);
    }

    [Theory]
    [InlineData("")]
    [InlineData("relative/data")]
    public void Unset_or_relative_xdg_falls_back_to_local_share_on_linux(string xdg)
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var redirect = new TempUserData();
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        // The expected path is built from the redirected home, so neither an empty nor a relative
        // XDG value may leak into the result.
        Assert.Equal(Path.Combine(redirect.Home, ".local", "share", "Velmarsh"), UserData.Folder);
    }

    [Fact]
    public void Device_id_is_made_once_and_stored_in_the_user_data_folder()
    {
        using var redirect = new TempUserData();
        var id = DeviceIdentity.Id;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceIdentity.Id);
        // The comparison is exact: a trailing newline in the stored file would fail it.
        Assert.Equal(id, File.ReadAllText(Path.Combine(redirect.Folder, DeviceIdentity.FileName)));
        // A later run reads the stored id instead of making a new one.
        Assert.Equal(id, DeviceIdentity.LoadOrCreate(redirect.Folder));
    }
}

public class DeviceIdentityTests
{
    [Fact]
    public void Concurrent_first_runs_agree_on_one_id()
    {
        using var dir = new TempFolder();
        var ids = new ConcurrentBag<string>();
        // Sixteen calls race over an empty folder. Callers that lose the race must return the
        // winner's id, not the one they made themselves.
        Parallel.For(0, 16, _ => ids.Add(DeviceIdentity.LoadOrCreate(dir.Path)));
        Assert.Single(ids.Distinct());
        // Ties the agreed id to the disk, so that a later run would get the same one.
        Assert.Equal(ids.First(), File.ReadAllText(dir[DeviceIdentity.FileName]));
        Assert.DoesNotContain(Directory.GetFiles(dir.Path), f => f.EndsWith(".tmp"));
    }

    [Fact]
    public void Unreadable_id_file_is_replaced_with_a_warning()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir[DeviceIdentity.FileName], "not-a-guid");
        using var log = new CapturingLogSink();
        var id = DeviceIdentity.LoadOrCreate(dir.Path);
        Assert.Matches("^[0-9a-f]{32}$", id);
        // The second load proves that the replacement was written; an id that was only returned
        // would differ on the next call.
        Assert.Equal(id, DeviceIdentity.LoadOrCreate(dir.Path));
        Assert.Contains(log.Warnings, w => w.Contains(dir[DeviceIdentity.FileName]));
    }
}

public class AtomicFileTests
{
    [Fact]
    public void Replaces_content_and_leaves_no_temporary()
    {
        using var dir = new TempFolder();
        // The "sub" folder does not exist yet, so the first write has to create it.
        var path = Path.Combine(dir.Path, "sub", "save.json");
        AtomicFile.WriteAllText(path, "旧");
        AtomicFile.WriteAllText(path, "新的内容");
        Assert.Equal("新的内容", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
        // The first character encodes in UTF-8 as E6 96 B0, while a byte-order mark would put EF
        // first.
        Assert.Equal(new byte[] { 0xE6 }, File.ReadAllBytes(path)[..1]); // no byte-order mark
    }

    [Fact]
    public void Failed_replace_removes_the_temporary_and_keeps_the_target()
    {
        using var dir = new TempFolder();
        var target = dir["occupied"];
        Directory.CreateDirectory(target); // a folder cannot be replaced by a file
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(target, new byte[] { 1, 2, 3 }));
        // GetFiles lists files only, so the "occupied" folder is not counted and an empty result
        // means no temporary stayed behind.
        Assert.Empty(Directory.GetFiles(dir.Path));
        Assert.True(Directory.Exists(target));
    }
}

[Collection(ProcessStateCollection.Name)]
public class SystemBrowserTests
{
    /// <summary>
    /// Swaps the static launcher for one that records the start info and reports success, so no
    /// browser opens. The finally block restores the saved launcher even when the action throws,
    /// which keeps the fake out of later tests.
    /// </summary>
    private static List<ProcessStartInfo> Capture(Action open)
    {
        var started = new List<ProcessStartInfo>();
        var saved = SystemBrowser.Launcher;
        SystemBrowser.Launcher = info => { started.Add(info); return true; };
        try { open(); }
        finally { SystemBrowser.Launcher = saved; }
        return started;
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("www.example.com")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/a")]
    [InlineData("--help")]
    public void Refuses_anything_but_absolute_web_addresses(string? url)
    {
        using var log = new CapturingLogSink();
        // Starts as true so that the check below passes only if Open really returned false.
        var result = true;
        Assert.Empty(Capture(() => result = SystemBrowser.Open(url)));
        Assert.False(result);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Passes_the_url_as_one_argument_without_a_shell()
    {
        var result = false;
        var info = Assert.Single(Capture(() => result = SystemBrowser.Open("https://example.com/a b?q=x&r=$(touch /tmp/x);ls")));
        Assert.True(result);
        Assert.False(info.UseShellExecute);
        // Only the spaces are escaped. The rest, including the shell characters, must arrive
        // unchanged in a single argument.
        Assert.Equal("https://example.com/a%20b?q=x&r=$(touch%20/tmp/x);ls", Assert.Single(info.ArgumentList));
        Assert.Equal(OperatingSystem.IsLinux() ? "xdg-open" : info.FileName, info.FileName);
    }
}

public class RollingFileLogSinkTests
{
    /// <summary>
    /// Group 2 is the line number. The anchors make a torn or merged line fail to match.
    /// </summary>
    private static readonly Regex LinePattern = new(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(Info|Warning|Error)\] line (\d+)$");

    [Fact]
    public void Rolls_at_the_limit_keeping_three_old_files_of_complete_lines()
    {
        using var dir = new TempFolder();
        var path = dir["logs/velmarsh.log"];
        // A line here takes about 40 bytes, so a 300-byte file holds about seven and 200 lines
        // roll many times. The sink is disposed before the files are read.
        using (var sink = new RollingFileLogSink(path, maxBytes: 300))
            for (var i = 0; i < 200; i++)
                sink.Write(new LogEntry(i % 3 == 0 ? LogLevel.Error : LogLevel.Info, $"line {i}", DateTime.Now));

        var files = new[] { path + ".3", path + ".2", path + ".1", path };
        Assert.Equal(files.OrderBy(f => f), Directory.GetFiles(dir["logs"]).OrderBy(f => f));
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 300));
        // Oldest to newest the kept files hold an unbroken run of lines ending with the last one.
        var numbers = files.SelectMany(File.ReadAllLines).Select(l => int.Parse(LinePattern.Match(l).Groups[2].Value)).ToList();
        Assert.Equal(199, numbers[^1]);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        Assert.Contains("[Error] line 198", File.ReadAllText(path));
    }

    [Fact]
    public void Concurrent_writers_produce_whole_lines_and_lose_none()
    {
        using var dir = new TempFolder();
        var path = dir["velmarsh.log"];
        using (var sink = new RollingFileLogSink(path))
            Parallel.For(0, 2000, new ParallelOptions { MaxDegreeOfParallelism = 8 },
                i => sink.Write(new LogEntry(LogLevel.Warning, $"line {i}", DateTime.Now)));
        // A damaged line becomes -1, which makes the comparison below fail instead of throwing
        // while parsing.
        var numbers = File.ReadAllLines(path).Select(l => LinePattern.Match(l)).Select(m => m.Success ? int.Parse(m.Groups[2].Value) : -1);
        // Threads finish in no fixed order, so the numbers are sorted; a lost, doubled or damaged
        // line still breaks the equality.
        Assert.Equal(Enumerable.Range(0, 2000), numbers.Order());
    }
}

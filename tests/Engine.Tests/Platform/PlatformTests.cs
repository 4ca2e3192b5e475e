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
    public void FolderFollowsXdgDataHomeOnEveryCallAndIsCreated()
    {
        using var first = new RedirectedUserData();
        Assert.Equal(first.Expected, UserData.Folder);
        Assert.True(Directory.Exists(first.Expected));
        using (var second = new RedirectedUserData())
            Assert.Equal(second.Expected, UserData.Folder);
    }

    [Theory]
    [InlineData("")]
    [InlineData("relative/data")]
    public void UnsetOrRelativeXdgFallsBackToLocalShareOnLinux(string xdg)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var redirect = new RedirectedUserData();
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Assert.Equal(Path.Combine(redirect.Root["home"], ".local", "share", "Velmarsh"), UserData.Folder);
    }

    [Fact]
    public void DeviceIdIsMadeOnceAndStoredInTheUserDataFolder()
    {
        using var redirect = new RedirectedUserData();
        var id = DeviceIdentity.Id;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceIdentity.Id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(redirect.Expected, DeviceIdentity.FileName)));
        // A later run reads the stored id instead of making a new one.
        Assert.Equal(id, DeviceIdentity.LoadOrCreate(redirect.Expected));
    }
}

public class DeviceIdentityTests
{
    [Fact]
    public void ConcurrentFirstRunsAgreeOnOneId()
    {
        using var dir = new TempFolder();
        var ids = new ConcurrentBag<string>();
        Parallel.For(0, 16, _ => ids.Add(DeviceIdentity.LoadOrCreate(dir.Path)));
        Assert.Single(ids.Distinct());
        Assert.Equal(ids.First(), File.ReadAllText(dir[DeviceIdentity.FileName]));
        Assert.DoesNotContain(Directory.GetFiles(dir.Path), f => f.EndsWith(".tmp"));
    }

    [Fact]
    public void UnreadableIdFileIsReplacedWithAWarning()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir[DeviceIdentity.FileName], "not-a-guid");
        using var log = new CapturingLogSink();
        var id = DeviceIdentity.LoadOrCreate(dir.Path);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceIdentity.LoadOrCreate(dir.Path));
        Assert.Contains(log.Warnings, w => w.Contains(dir[DeviceIdentity.FileName]));
    }
}

public class AtomicFileTests
{
    [Fact]
    public void ReplacesContentAndLeavesNoTemporary()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "sub", "save.json");
        AtomicFile.WriteAllText(path, "旧");
        AtomicFile.WriteAllText(path, "新的内容");
        Assert.Equal("新的内容", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
        Assert.Equal(new byte[] { 0xE6 }, File.ReadAllBytes(path)[..1]); // no byte-order mark
    }

    [Fact]
    public void FailedReplaceRemovesTheTemporaryAndKeepsTheTarget()
    {
        using var dir = new TempFolder();
        var target = dir["occupied"];
        Directory.CreateDirectory(target); // a folder cannot be replaced by a file
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(target, new byte[] { 1, 2, 3 }));
        Assert.Empty(Directory.GetFiles(dir.Path));
        Assert.True(Directory.Exists(target));
    }
}

[Collection(ProcessStateCollection.Name)]
public class SystemBrowserTests
{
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
    public void RefusesAnythingButAbsoluteWebAddresses(string? url)
    {
        using var log = new CapturingLogSink();
        var result = true;
        Assert.Empty(Capture(() => result = SystemBrowser.Open(url)));
        Assert.False(result);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void PassesTheUrlAsOneArgumentWithoutAShell()
    {
        var result = false;
        var info = Assert.Single(Capture(() => result = SystemBrowser.Open("https://example.com/a b?q=x&r=$(touch /tmp/x);ls")));
        Assert.True(result);
        Assert.False(info.UseShellExecute);
        Assert.Equal("https://example.com/a%20b?q=x&r=$(touch%20/tmp/x);ls", Assert.Single(info.ArgumentList));
        Assert.Equal(OperatingSystem.IsLinux() ? "xdg-open" : info.FileName, info.FileName);
    }
}

public class RollingFileLogSinkTests
{
    private static readonly Regex LinePattern = new(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(Info|Warning|Error)\] line (\d+)$");

    [Fact]
    public void RollsAtTheLimitKeepingThreeOldFilesOfCompleteLines()
    {
        using var dir = new TempFolder();
        var path = dir["logs/velmarsh.log"];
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
    public void ConcurrentWritersProduceWholeLinesAndLoseNone()
    {
        using var dir = new TempFolder();
        var path = dir["velmarsh.log"];
        using (var sink = new RollingFileLogSink(path))
            Parallel.For(0, 2000, new ParallelOptions { MaxDegreeOfParallelism = 8 },
                i => sink.Write(new LogEntry(LogLevel.Warning, $"line {i}", DateTime.Now)));
        var numbers = File.ReadAllLines(path).Select(l => LinePattern.Match(l)).Select(m => m.Success ? int.Parse(m.Groups[2].Value) : -1);
        Assert.Equal(Enumerable.Range(0, 2000), numbers.Order());
    }
}

using System.Diagnostics;
using Velmarsh.Desktop.Tests.App;

namespace Velmarsh.Desktop.Tests.Windowed;

/// <summary>
/// The built game with a saves folder it cannot write: a save from the save menu fails, and the
/// menu says so under its heading (before, it went on showing the empty slot without a word).
/// </summary>
public sealed class ReadOnlySavesWindowTests : IDisposable
{
    // Window pixels at 540 x 960: the title's start button, the control panel's save button, the
    // first save slot, and the line under the save menu's heading.
    private const int StartX = 270, StartY = 621, SaveX = 248, SaveY = 894, SlotX = 270, SlotY = 182;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);
    private readonly string _dir = Directory.CreateTempSubdirectory("velmarsh-readonly-").FullName;
    private readonly string _saves;
    private bool _immutable;

    public ReadOnlySavesWindowTests()
    {
        _saves = Path.Combine(_dir, "Velmarsh", "saves");
        Directory.CreateDirectory(_saves);
    }

    [SkippableFact]
    public void A_save_into_a_read_only_folder_tells_the_player_it_failed()
    {
        MakeReadOnly();
        var dll = RepoPaths.FindAppDll()
                  ?? throw new InvalidOperationException("The built game (Velmarsh.dll with its content) was not found; build src/App first or set VELMARSH_APP_DLL.");
        using var display = XDisplay.Acquire();
        string menu = Path.Combine(_dir, "menu.png"), failed = Path.Combine(_dir, "failed.png");
        var input = Path.Combine(_dir, "input.txt");
        File.WriteAllText(input, $"1.0 click {StartX} {StartY}\n2.6 click {SaveX} {SaveY}\n3.4 screenshot {menu}\n3.6 click {SlotX} {SlotY}\n4.4 screenshot {failed}\n4.6 quit\n");
        using var game = GameProcess.Start(dll, display.Name, _dir, "--story", "Demo", "--script-input", input);
        Assert.True(game.WaitForExit(Limit), "the script did not end the game:\n" + game.Output);
        Assert.True(File.Exists(menu) && File.Exists(failed), "the screenshots were not taken:\n" + game.Output);

        Assert.Contains("[Error] Saving to slot 'save1' failed", game.Output);
        var before = Screenshot.Load(menu).Count(60, 104, 480, 134, Warning);
        var after = Screenshot.Load(failed).Count(60, 104, 480, 134, Warning);
        Assert.True(before < 20 && after > 150, $"the failure is written under the heading ({before} -> {after} pixels)\n{game.Output}");
        Assert.Empty(Directory.GetFiles(_saves));
    }

    // the status line's muted red (#E8A08A) and its anti-aliased edges
    private static bool Warning((int R, int G, int B) p) => p.R > 150 && p.R - p.B > 60 && p.G > p.B - 10 && p.R - p.G > 40;

    // The permission bits stop anyone but root; for root the folder is made immutable instead.
    private void MakeReadOnly()
    {
        Skip.If(OperatingSystem.IsWindows(), "the folder is made read-only with Unix permissions");
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(_saves, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        if (!CanWrite())
            return;
        _immutable = Run("chattr", "+i", _saves);
        Skip.IfNot(_immutable && !CanWrite(), "the saves folder cannot be made read-only here (root without chattr)");
    }

    private bool CanWrite()
    {
        try
        {
            var probe = Path.Combine(_saves, "probe");
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Run(string tool, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            process.WaitForExit(10_000);
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_immutable) Run("chattr", "-i", _saves);
        try
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_saves, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(_dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

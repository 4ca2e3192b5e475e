using System.Diagnostics;
using System.Text;

namespace Velmarsh.Desktop.Tests.Windowed;

/// <summary>
/// An X display for windowed tests: the session's own when there is one, else a private virtual
/// server when one can be started, else none (the game then renders off screen, without input).
/// </summary>
internal sealed class XDisplay : IDisposable
{
    private readonly Process? _server;

    private XDisplay(string? name, Process? server) { Name = name; _server = server; }

    /// <summary>The DISPLAY value, or none.</summary>
    public string? Name { get; }

    public static XDisplay Acquire()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d) return new XDisplay(d, null);
        if (!Tool.Exists("Xvfb")) return new XDisplay(null, null);
        var psi = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x2000x24 -nolisten tcp")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var read = p.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(read.Result, out var number))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            return new XDisplay(null, null);
        }
        return new XDisplay($":{number}", p);
    }

    public void Dispose()
    {
        if (_server == null) return;
        try { _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
        _server.Dispose();
    }
}

/// <summary>The built game run as a player would start it, with its own data folder and no sound device.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private GameProcess(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output { get { lock (_output) return _output.ToString(); } }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>The built game's Velmarsh.dll (with its content); fails the test when it has not been built.</summary>
    public static string AppDll() => Velmarsh.Desktop.Tests.App.RepoPaths.FindAppDll()
        ?? throw new InvalidOperationException("The built game (Velmarsh.dll with its content) was not found; build src/App first or set VELMARSH_APP_DLL.");

    public static GameProcess Start(string dll, string? display, string dataHome, params string[] args) =>
        Start(new Dictionary<string, string>(), dll, display, dataHome, args);

    /// <summary>Like the other <c>Start</c>, with environment variables of its own (font settings).</summary>
    public static GameProcess Start(IReadOnlyDictionary<string, string> environment, string dll, string? display, string dataHome, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment.Remove("VELMARSH_QUIET"); // the log is part of what a failed test shows
        if (display != null) { psi.Environment["DISPLAY"] = display; psi.Environment.Remove("SDL_VIDEODRIVER"); }
        else { psi.Environment.Remove("DISPLAY"); psi.Environment["SDL_VIDEODRIVER"] = "offscreen"; }
        return new GameProcess(Process.Start(psi)!);
    }

    /// <summary>Waits for the game to close by itself; false after <paramref name="timeout"/>.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit((int)timeout.TotalMilliseconds)) return false;
        _process.WaitForExit(); // the timed wait does not wait for the redirected output to be read to its end
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.Kill(entireProcessTree: true); _process.WaitForExit(5000); } catch (InvalidOperationException) { }
        }
        _process.Dispose();
    }
}

/// <summary>Runs command-line tools (xdotool) for the tests.</summary>
internal static class Tool
{
    public static bool Exists(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, name)));

    /// <summary>Runs a tool to the end; returns its standard output (throws when it fails).</summary>
    public static string Run(string display, string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20000)) { p.Kill(); throw new TimeoutException($"{name} {string.Join(' ', args)} did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{name} {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }
}

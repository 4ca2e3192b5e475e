using System.ComponentModel;
using System.Diagnostics;
using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Engine.Platform;

/// <summary>Opens web pages in the player's browser.</summary>
public static class SystemBrowser
{
    /// <summary>Starts a process; replaced in tests so no browser opens. Returns false when it could not start.</summary>
    internal static Func<ProcessStartInfo, bool> Launcher = StartProcess;

    /// <summary>
    /// Opens an absolute http or https <paramref name="url"/> in the system browser. Other schemes
    /// (file, javascript, custom handlers) are refused. The URL is passed to the platform opener as
    /// one argument, never through a shell. Returns true when the opener was started.
    /// </summary>
    public static bool Open(string? url)
    {
        if (!IsWebUrl(url, out var uri))
        {
            Log.Warning($"Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        var info = new ProcessStartInfo(OpenerCommand())
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return Launcher(info);
    }

    internal static bool IsWebUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    private static string OpenerCommand() =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    private static bool StartProcess(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not start {info.FileName} to open a web page: {e.Message}");
            return false;
        }
    }
}

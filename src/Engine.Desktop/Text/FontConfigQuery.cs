using System.ComponentModel;
using System.Diagnostics;

namespace Velmarsh.Engine.Desktop.Text;

/// <summary>A font file and face index that the system's font configuration picked for a pattern.</summary>
/// <param name="File">Absolute path of the font file.</param>
/// <param name="Index">Face index inside the file (0 for a plain font).</param>
public readonly record struct FontConfigMatch(string File, int Index);

/// <summary>Asks the system's font configuration (<c>fc-match</c>) for the best font for a pattern.</summary>
public static class FontConfigQuery
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    /// <summary>
    /// The best match for <paramref name="pattern"/> (e.g. <c>sans-serif:lang=zh-cn</c>), or null when
    /// fc-match is not installed, fails, times out or prints nothing usable. The pattern is passed
    /// as a single argument, never through a shell.
    /// </summary>
    public static FontConfigMatch? Match(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}\n%{index}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
#pragma warning disable RS0030 // the process has exited, so its output is complete
            return process.ExitCode == 0 ? Parse(output.GetAwaiter().GetResult()) : null;
#pragma warning restore RS0030
        }
        catch (Win32Exception)
        {
            return null; // fontconfig's tools are not installed
        }
    }

    /// <summary>Reads fc-match's "file, newline, index" output.</summary>
    public static FontConfigMatch? Parse(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        if (lines.Length == 0 || lines[0].Length == 0 || !Path.IsPathRooted(lines[0])) return null;
        int index = lines.Length > 1 && int.TryParse(lines[1], out int i) && i >= 0 ? i : 0;
        return new FontConfigMatch(lines[0], index);
    }
}

using System.Diagnostics;

namespace Velmarsh.Tools.Audio;

/// <summary>
/// Encodes WAVs to Ogg Vorbis with <c>oggenc</c> (Debian package <c>vorbis-tools</c>), which takes
/// 16-bit PCM WAV. A fixed stream serial number keeps the files the same from run to run.
/// </summary>
public sealed class OggEncoder(string program)
{
    public const int Quality = 4;

    /// <summary>The encoder on the PATH, or none.</summary>
    public static OggEncoder? Find()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "oggenc");
            if (File.Exists(candidate)) return new OggEncoder(candidate);
        }
        return null;
    }

    /// <summary>Writes <paramref name="ogg"/> from <paramref name="wav"/>; throws with the encoder's message when it fails.</summary>
    public void Encode(string wav, string ogg, int serial)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-Q", "-q", Quality.ToString(), "-s", serial.ToString(), "-o", ogg, wav }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new IOException("oggenc did not start");
        var error = process.StandardError.ReadToEnd(); // -Q: quiet unless something goes wrong
        process.WaitForExit();
        if (process.ExitCode != 0) throw new IOException($"oggenc failed on {wav}: {error.Trim()}");
    }
}

using Velmarsh.Engine.Desktop.Hosting;
using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Engine.Desktop.Audio;

/// <summary>
/// Decides, before the first sound is made, whether this machine can play sound at all. Without a
/// sound device the audio library fails its first call and never recovers, so on such machines (no
/// ALSA playback device, no PulseAudio or PipeWire socket, or a virtual X server in tests) its
/// silent driver is chosen in the native environment; a player's real device is left alone.
/// </summary>
public static class SoundDevices
{
    /// <summary>Variable the audio library reads to pick its output driver.</summary>
    public const string DriverVariable = "ALSOFT_DRIVERS";

    /// <summary>Whether the machine looks like it has somewhere to play sound.</summary>
    public static bool HasOutput(Func<string, string?>? env = null, Func<string, bool>? exists = null, Func<string, IEnumerable<string>>? list = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        exists ??= p => File.Exists(p) || Directory.Exists(p);
        list ??= d => Directory.Exists(d) ? Directory.EnumerateFileSystemEntries(d) : Array.Empty<string>();
        if (!OperatingSystem.IsLinux()) return true;
        var runtime = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return true;
        // ALSA playback devices end in 'p' (pcmC0D0p).
        return list("/dev/snd").Any(p => Path.GetFileName(p) is { } n && n.StartsWith("pcmC", StringComparison.Ordinal) && n.EndsWith('p'));
    }

    /// <summary>Whether we run on a virtual X server or under the test runner, where sound is never wanted.</summary>
    public static bool IsHeadlessSession(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(env("VELMARSH_QUIET"))
            || string.Equals(env("SDL_VIDEODRIVER"), "offscreen", StringComparison.OrdinalIgnoreCase)
            || (env("XAUTHORITY") ?? "").Contains("xvfb-run", StringComparison.Ordinal);
    }

    /// <summary>
    /// Whether the game should not open the sound output at all: the machine has none or the session
    /// is headless, and nobody chose a driver through the variable. Playing into a silent driver
    /// still decodes and mixes every sound, which costs CPU for nothing.
    /// </summary>
    public static bool ChooseSilence(Func<string, string?>? env = null, Func<bool>? hasOutput = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(env(DriverVariable))) return false;
        return IsHeadlessSession(env) || !(hasOutput?.Invoke() ?? HasOutput());
    }

    /// <summary>Selects the silent driver when there is no output or the session is headless (unless the variable is set already).</summary>
    public static void PrepareEnvironment()
    {
        if (!ChooseSilence()) return;
        Log.Info("No sound output on this machine; audio plays silently.");
        NativeEnvironment.SetDefault(DriverVariable, "null");
    }
}

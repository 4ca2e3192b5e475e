using System.Text;
using System.Text.RegularExpressions;

namespace Velmarsh.Engine.Platform;

/// <summary>
/// Replaces a file so that a reader (or the next run after a crash) sees either the old or the
/// new content, never a mix: the data goes to a temporary file in the same folder, is flushed to
/// the disk, and is then renamed over the target.
/// </summary>
public static partial class AtomicFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly AsyncLocal<Action<string>?> StepHook = new();

    /// <summary>
    /// Calls <paramref name="beforeStep"/> before every file-system step this class takes in the
    /// current flow (create, write, flush, rename of a write; each <see cref="Move"/> and
    /// <see cref="Delete"/>), with a short description. The hook may throw an <see cref="IOException"/>
    /// to fail that step, or end the process to stand for a kill there. For crash tests; disposing the
    /// result removes the hook.
    /// </summary>
    public static IDisposable HookSteps(Action<string> beforeStep)
    {
        ArgumentNullException.ThrowIfNull(beforeStep);
        var previous = StepHook.Value;
        StepHook.Value = beforeStep;
        return new Unhook(previous);
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte-order mark), replacing the file atomically.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8.GetBytes(text));

    /// <summary>Writes <paramref name="bytes"/>, replacing the file atomically. The folder is created if missing.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = WriteTemporary(path, bytes);
        try { Move(temp, path); }
        catch { TryDelete(temp); throw; }
    }

    /// <summary>Renames a file, replacing <paramref name="to"/> (one step for <see cref="HookSteps"/>).</summary>
    public static void Move(string from, string to)
    {
        Step($"rename {Path.GetFileName(from)} to {Path.GetFileName(to)}");
        File.Move(from, to, overwrite: true);
    }

    /// <summary>Deletes a file if it exists (one step for <see cref="HookSteps"/>).</summary>
    public static void Delete(string path)
    {
        if (!File.Exists(path)) return;
        Step($"delete {Path.GetFileName(path)}");
        File.Delete(path);
    }

    /// <summary>
    /// Removes the temporary files that writes into <paramref name="folder"/> left behind when the
    /// process died before their rename; returns how many. Call at start, before anything writes there.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        var removed = 0;
        foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp"))
        {
            if (!TemporaryName().IsMatch(Path.GetFileName(file))) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // still held or read-only: the next start tries again
            }
        }
        return removed;
    }

    private static string WriteTemporary(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        // A unique name per write, so two writers never share a half-written temporary.
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Step($"create {Path.GetFileName(temp)}");
            using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            Step($"write {Path.GetFileName(temp)}");
            stream.Write(bytes);
            Step($"flush {Path.GetFileName(temp)}");
            stream.Flush(flushToDisk: true);
            return temp;
        }
        catch { TryDelete(temp); throw; }
    }

    private static void Step(string what) => StepHook.Value?.Invoke(what);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch { /* the original error matters more */ }
    }

    [GeneratedRegex(@"^\..+\.[0-9a-f]{32}\.tmp$")]
    private static partial Regex TemporaryName();

    private sealed class Unhook(Action<string>? previous) : IDisposable
    {
        public void Dispose() => StepHook.Value = previous;
    }
}

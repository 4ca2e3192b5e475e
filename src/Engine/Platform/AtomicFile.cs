using System.Text;

namespace Velmarsh.Engine.Platform;

/// <summary>
/// Replaces a file so that a reader (or the next run after a crash) sees either the old or the
/// new content, never a mix: the data goes to a temporary file in the same folder, is flushed to
/// the disk, and is then renamed over the target.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte-order mark), replacing the file atomically.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8.GetBytes(text));

    /// <summary>Writes <paramref name="bytes"/>, replacing the file atomically. The folder is created if missing.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = WriteTemporary(path, bytes);
        try { File.Move(temp, path, overwrite: true); }
        catch { TryDelete(temp); throw; }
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
            using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            return temp;
        }
        catch { TryDelete(temp); throw; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch { /* the original error matters more */ }
    }
}

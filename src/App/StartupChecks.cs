using System.Buffers;
using System.Buffers.Binary;
using Velmarsh.Engine.Desktop.Hosting;
using Velmarsh.Engine.Desktop.Text;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;
using Velmarsh.Samples.Bench;

namespace Velmarsh.App;

/// <summary>
/// What the game needs before its window opens, each check giving the player-facing fault when it
/// is not there: a writable data folder, the content, fonts that draw Chinese, the start scripts
/// and undamaged interface images. Option values that name files are checked here too (a bad one
/// is a <see cref="FormatException"/>, like any other bad option).
/// </summary>
internal static partial class StartupChecks
{
    /// <summary>The scene of the game itself, which the start scene's login leads to.</summary>
    public const string MainScene = "Main";

    /// <summary>Whether the chosen start is the game itself (its login screen or its main scene), not a sample or a story alone.</summary>
    private static bool StartsTheGame(AppOptions options) =>
        options.Story == null && options.Scene is AppOptions.DefaultScene or MainScene;

    /// <summary>The scripts the game's main scene may start with (a new game, a later launch).</summary>
    private static readonly string[] MainScripts = ["Start", "StartDirect"];

    /// <summary>Checks the option values that name files or content; throws <see cref="FormatException"/> with the reason.</summary>
    public static void CheckOptions(AppOptions options, string contentRoot)
    {
        if (options.Story != null && !File.Exists(ScriptPath(contentRoot, options.Story)))
            throw new FormatException($"--story \"{options.Story}\": there is no script {Relative(contentRoot, ScriptPath(contentRoot, options.Story))}"
                + KnownNames(Path.Combine(contentRoot, "Scripts"), ".txt"));
        // The game's own scenes missing is not a bad option but a broken installation (the error screen).
        if (options.Story == null && !StartsTheGame(options) && options.Scene != FrameBenchScene.Name && !File.Exists(ScenePath(contentRoot, options.Scene)))
            throw new FormatException($"--scene \"{options.Scene}\": there is no scene {Relative(contentRoot, ScenePath(contentRoot, options.Scene))}"
                + KnownNames(Path.Combine(contentRoot, "Scenes"), ".json"));
        var d = options.Desktop;
        if (d.ScriptInputPath != null)
        {
            try { ScriptedInput.Load(d.ScriptInputPath); }
            catch (FormatException e) { throw new FormatException("--script-input " + e.Message); }
        }
        if (d.ScreenshotPath != null) CheckOutputFile("--screenshot", d.ScreenshotPath);
        if (d.ScreenshotFolder != null && File.Exists(d.ScreenshotFolder))
            throw new FormatException($"--screenshot-dir \"{d.ScreenshotFolder}\" is a file, not a folder");
    }

    /// <summary>
    /// The data folder must take files: without it nothing the player does could be kept, so the
    /// game refuses to start rather than play on and lose the progress at the end.
    /// </summary>
    public static StartupFault? DataFolder()
    {
        string folder;
        try { folder = UserData.Folder; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Unwritable(DescribeDataHome(), e.Message);
        }
        try
        {
            // Temporaries of writes a killed run left behind go first: nothing of this run writes yet.
            var leftovers = AtomicFile.RemoveLeftovers(folder);
            if (leftovers > 0) Log.Info($"Removed {leftovers} unfinished write(s) left in {folder} by an earlier run.");
            AtomicFile.WriteAllBytes(Path.Combine(folder, ".write-check"), "ok"u8);
            File.Delete(Path.Combine(folder, ".write-check"));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unwritable(folder, e.Message);
        }
    }

    private static StartupFault Unwritable(string folder, string why) => new(
        $"The data folder cannot be written ({why}); saves and settings could not be kept.",
        folder,
        "Make the folder writable, or set XDG_DATA_HOME to a writable folder, then start again.");

    private static string DescribeDataHome() =>
        Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg ? Path.Combine(xdg, UserData.AppFolderName) : "the user data folder";

    /// <summary>The content folder next to the program.</summary>
    public static StartupFault? Content(string contentRoot) => Directory.Exists(contentRoot) ? null : new(
        "The game's content folder is missing.", contentRoot, "Reinstall the game (the content folder belongs next to the program).");

    /// <summary>Chinese text needs a CJK font; without one every screen would be blank.</summary>
    public static StartupFault? Fonts(DesktopHost host) => host.Fonts.HasFonts && host.Fonts.HasGlyph('的') ? null : new(
        host.Fonts.HasFonts ? "No font with Chinese characters was found." : "No usable font was found.",
        null,
        $"Install a CJK font (fonts-noto-cjk or fonts-droid-fallback), or set {FontLocator.CjkVariable} to a .ttf/.ttc file.");

    /// <summary>The scripts the chosen start plays (the story's own script was checked with the options).</summary>
    public static StartupFault? StartScripts(AppOptions options, string contentRoot)
    {
        if (!StartsTheGame(options)) return null;
        var missing = MainScripts.Select(s => ScriptPath(contentRoot, s)).Where(p => !File.Exists(p)).ToArray();
        return missing.Length == 0 ? null : new(
            missing.Length == 1 ? "A start script of the story is missing." : "The start scripts of the story are missing.",
            string.Join("\n", missing),
            "Reinstall the game, or put the script back into content/Scripts.");
    }

    /// <summary>The main scene the login screen leads to: without it the game would stop after the login.</summary>
    public static StartupFault? SceneAfterLogin(AppOptions options, string contentRoot) =>
        options.Story != null || options.Scene != AppOptions.DefaultScene || File.Exists(ScenePath(contentRoot, MainScene)) ? null : new(
            $"The scene '{MainScene}' that the login leads to is missing.", ScenePath(contentRoot, MainScene),
            "Reinstall the game, or put the scene back into content/Scenes.");

    /// <summary>The start scene could not be built: its file is missing, or its errors are in the log.</summary>
    public static StartupFault StartScene(string contentRoot, string scene, string logPath) => File.Exists(ScenePath(contentRoot, scene))
        ? new($"The start scene '{scene}' has errors and cannot be shown.", ScenePath(contentRoot, scene),
            $"Reinstall the game; the log ({logPath}) names each error.")
        : new($"The start scene '{scene}' is missing.", ScenePath(contentRoot, scene), "Reinstall the game, or put the scene back into content/Scenes.");

    /// <summary>Interface images whose file is cut short or damaged (a PNG's chunk structure and checksums are checked, not its pixels).</summary>
    public static StartupFault? InterfaceImages(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "Art");
        if (!Directory.Exists(folder)) return null;
        // One after the other on the caller's thread (a background task while the window opens):
        // a few tens of milliseconds, and no thread pool or parallel query to load for it.
        var damaged = InterfaceImageFiles(contentRoot).Where(File.Exists).Order(StringComparer.Ordinal)
            .Select(file =>
            {
                string? why;
                try
                {
                    using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
                    why = PngCheck.Problem(stream);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = e.Message; }
                return why == null ? null : $"{Relative(contentRoot, file)} ({why})";
            })
            .OfType<string>().ToList();
        return damaged.Count == 0 ? null : new(
            damaged.Count == 1 ? "An interface image is damaged." : $"{damaged.Count} interface images are damaged.",
            string.Join("\n", damaged.Take(5)) + (damaged.Count > 5 ? $"\n... and {damaged.Count - 5} more" : ""),
            "Reinstall the game to restore the images.");
    }

    // The pictures the screens are built of: those the templates and scenes name. Story pictures
    // (backgrounds, characters) are decoded when first drawn, and a damaged one is drawn blank
    // with a log line; reading all of them here would cost the first frame tens of megabytes.
    private static IEnumerable<string> InterfaceImageFiles(string contentRoot)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var sub in new[] { "Templates", "Scenes" })
        {
            var dir = Path.Combine(contentRoot, sub);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
            {
                string text;
                try { text = File.ReadAllText(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
                foreach (System.Text.RegularExpressions.Match m in ArtReference().Matches(text)) names.Add(m.Groups[1].Value);
            }
        }
        return names.Select(n => Path.Combine(contentRoot, "Art", n + ".png"));
    }

    [System.Text.RegularExpressions.GeneratedRegex("\"Art/([A-Za-z0-9_./-]+?)(?:\\.png)?\"")]
    private static partial System.Text.RegularExpressions.Regex ArtReference();

    private static void CheckOutputFile(string option, string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new FormatException($"{option} \"{path}\" is not a file name ({e.Message})");
        }
        if (Directory.Exists(full)) throw new FormatException($"{option} \"{path}\" is a folder, not a file name");
        if (Path.GetDirectoryName(full) is { } dir && File.Exists(dir)) throw new FormatException($"{option} \"{path}\": {dir} is a file, not a folder");
    }

    private static string ScriptPath(string contentRoot, string name) => Path.Combine(contentRoot, "Scripts", name + ".txt");

    private static string ScenePath(string contentRoot, string name) => Path.Combine(contentRoot, "Scenes", name + ".json");

    private static string Relative(string contentRoot, string path) =>
        Path.Combine("content", Path.GetRelativePath(contentRoot, path)).Replace('\\', '/');

    private static string KnownNames(string folder, string extension)
    {
        var names = Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*" + extension).Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray()
            : [];
        return names.Length == 0 ? "" : $" (there are: {string.Join(", ", names)})";
    }
}

/// <summary>
/// Whether a file holds a whole PNG: signature, chunks with matching checksums, a header first and an
/// end last. Read through a small buffer: the check runs at start-up, and whole files read into
/// memory would leave the game megabytes larger than it needs to be.
/// </summary>
internal static class PngCheck
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildTable();
    private const int BufferSize = 64 * 1024;

    /// <summary>Why the stream's bytes are not a whole PNG, or none.</summary>
    public static string? Problem(Stream png)
    {
        Span<byte> head = stackalloc byte[Signature.Length];
        if (ReadFully(png, head) < head.Length || !head.SequenceEqual(Signature)) return "not a PNG file";
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            Span<byte> lengthAndType = stackalloc byte[8], stored = stackalloc byte[4], header = stackalloc byte[8];
            long at = Signature.Length;
            var first = true;
            while (true)
            {
                if (ReadFully(png, lengthAndType) < lengthAndType.Length) return "cut short";
                var length = BinaryPrimitives.ReadUInt32BigEndian(lengthAndType);
                if (length > int.MaxValue) return "cut short";
                var crc = Crc(0xFFFFFFFFu, lengthAndType[4..]);
                var read = 0L;
                while (read < length)
                {
                    var n = png.Read(buffer, 0, (int)Math.Min(buffer.Length, length - read));
                    if (n == 0) return "cut short";
                    if (read < header.Length) buffer.AsSpan(0, (int)Math.Min(n, header.Length - read)).CopyTo(header[(int)read..]);
                    crc = Crc(crc, buffer.AsSpan(0, n));
                    read += n;
                }
                if (ReadFully(png, stored) < stored.Length) return "cut short";
                if ((crc ^ 0xFFFFFFFFu) != BinaryPrimitives.ReadUInt32BigEndian(stored)) return $"damaged at byte {at}";
                var type = System.Text.Encoding.ASCII.GetString(lengthAndType[4..]);
                if (first && (type != "IHDR" || length != 13)) return "no image header";
                if (first && (BinaryPrimitives.ReadUInt32BigEndian(header) == 0 || BinaryPrimitives.ReadUInt32BigEndian(header[4..]) == 0))
                    return "the image has no pixels";
                first = false;
                at += 12 + length;
                if (type == "IEND") return null;
            }
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    private static int ReadFully(Stream stream, Span<byte> into)
    {
        var total = 0;
        while (total < into.Length)
        {
            var n = stream.Read(into[total..]);
            if (n == 0) break;
            total += n;
        }
        return total;
    }

    // The running checksum (start at all ones, finish by inverting).
    private static uint Crc(uint c, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

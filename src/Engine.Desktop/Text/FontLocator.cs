using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Engine.Desktop.Text;

/// <summary>Which part of the font chain a font serves.</summary>
public enum FontRole
{
    /// <summary>Latin letters, digits and punctuation; first in the chain.</summary>
    Latin,
    /// <summary>Chinese characters; after the Latin font in the chain.</summary>
    Cjk,
    /// <summary>The display face of titles and chapter cards, drawn before the chain (Chinese glyphs).</summary>
    Display,
}

/// <summary>Where a located font came from.</summary>
public enum FontOrigin
{
    /// <summary>An explicit path or an environment variable.</summary>
    Setting,
    /// <summary>The system's font configuration.</summary>
    FontConfig,
    /// <summary>One of the distribution paths the locator knows.</summary>
    WellKnownPath,
}

/// <summary>A font that was found, with the face ready for the rasteriser.</summary>
/// <param name="Role">The part of the chain it serves.</param>
/// <param name="Path">The font file.</param>
/// <param name="FaceIndex">The face taken from the file (0 for a plain font).</param>
/// <param name="Origin">How it was found.</param>
/// <param name="Name">The face's full name, when it has one.</param>
/// <param name="Data">A standalone sfnt: a plain font file's mapping (read in place, only where
/// glyphs are drawn), or a collection's face copied out.</param>
public sealed record LocatedFont(FontRole Role, string Path, int FaceIndex, FontOrigin Origin, string? Name, ReadOnlyMemory<byte> Data);

/// <summary>Where <see cref="FontLocator"/> looks; the defaults are the real machine's.</summary>
public sealed class FontLocatorOptions
{
    /// <summary>Reads an environment variable (null when unset).</summary>
    public Func<string, string?> GetEnvironment { get; init; } = Environment.GetEnvironmentVariable;

    /// <summary>Asks the font configuration for a pattern; null when it has no answer.</summary>
    public Func<string, FontConfigMatch?> QueryFontConfig { get; init; } = FontConfigQuery.Match;

    /// <summary>Latin font files tried after the font configuration, in order.</summary>
    public IReadOnlyList<string> WellKnownLatin { get; init; } = FontLocator.DefaultLatinPaths;

    /// <summary>CJK font files tried after the font configuration, in order.</summary>
    public IReadOnlyList<string> WellKnownCjk { get; init; } = FontLocator.DefaultCjkPaths;

    /// <summary>Display font files, tried before the font configuration, in order.</summary>
    public IReadOnlyList<string> WellKnownDisplay { get; init; } = FontLocator.DefaultDisplayPaths;
}

/// <summary>
/// Finds the Latin and the CJK font of the text chain: first a setting (an explicit path, or the
/// environment variables <c>VELMARSH_FONT_LATIN</c> / <c>VELMARSH_FONT_CJK</c>), then the
/// system's font configuration, then well-known distribution paths. A candidate counts only when
/// it really has glyphs for its role (fontconfig answers with some font even when no CJK font is
/// installed). A setting may name a face of a collection as <c>path#index</c>; without an index
/// the simplified-Chinese face of a collection is preferred.
/// The display face of titles (<see cref="LocateDisplay"/>) is found apart from the chain: a setting
/// (<c>VELMARSH_FONT_DISPLAY</c>), then its known files, then the font configuration by family; the
/// text chain never takes the display family from the font configuration (fontconfig offers it as
/// the best CJK sans-serif once it is installed), only as a last resort.
/// </summary>
public sealed class FontLocator
{
    /// <summary>Environment variable with the Latin font path.</summary>
    public const string LatinVariable = "VELMARSH_FONT_LATIN";
    /// <summary>Environment variable with the CJK font path.</summary>
    public const string CjkVariable = "VELMARSH_FONT_CJK";
    /// <summary>Older spelling of <see cref="CjkVariable"/>, still read (the play script checks it).</summary>
    public const string CjkVariableAlias = "VELMARSH_CJK_FONT";

    /// <summary>Environment variable with the display font path.</summary>
    public const string DisplayVariable = "VELMARSH_FONT_DISPLAY";
    /// <summary>Family of the display face (the face name starts with it).</summary>
    public const string DisplayFamily = "LXGW WenKai";
    /// <summary>The display family's Chinese name, which a face may give before its Latin one.</summary>
    public const string DisplayFamilyChinese = "霞鹜文楷";
    /// <summary>Pattern given to the font configuration for the display font.</summary>
    public const string DisplayPattern = "LXGW WenKai:style=Bold";

    /// <summary>Pattern given to the font configuration for the Latin font.</summary>
    public const string LatinPattern = "DejaVu Sans";
    /// <summary>Pattern given to the font configuration for the CJK font.</summary>
    public const string CjkPattern = "sans-serif:lang=zh-cn";

    /// <summary>Latin fonts of Debian-like systems, best first.</summary>
    public static readonly IReadOnlyList<string> DefaultLatinPaths = new[]
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    };

    /// <summary>CJK fonts of Debian-like systems; plain files first, as they load fastest.</summary>
    public static readonly IReadOnlyList<string> DefaultCjkPaths = new[]
    {
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/noto/NotoSerifCJK-Regular.ttc",
        "/usr/share/fonts/truetype/lxgw/LXGWWenKai-Regular.ttf",
        "/usr/share/fonts/opentype/lxgw/LXGWWenKai-Regular.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/truetype/arphic/uming.ttc",
    };

    /// <summary>The display face as Debian-like systems install it (fonts-lxgw-wenkai), boldest first.</summary>
    public static readonly IReadOnlyList<string> DefaultDisplayPaths = new[]
    {
        "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Bold.ttf",
        "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Regular.ttf",
        "/usr/share/fonts/truetype/lxgw/LXGWWenKai-Bold.ttf",
        "/usr/share/fonts/truetype/lxgw/LXGWWenKai-Regular.ttf",
        "/usr/share/fonts/opentype/lxgw/LXGWWenKai-Bold.ttf",
        "/usr/share/fonts/opentype/lxgw/LXGWWenKai-Regular.ttf",
    };

    // Characters a font must have to serve its role.
    private static readonly int[] LatinProbe = { 'A', 'a', '0' };
    private static readonly int[] CjkProbe = { 0x6848, 0x4EF6, 0x7684 }; // 案 件 的
    private static readonly string[] SimplifiedTags = { "SC", "CN", "GB", "Hans" };

    private readonly FontLocatorOptions _options;

    /// <summary>A locator for this machine.</summary>
    public FontLocator() : this(new FontLocatorOptions()) { }

    /// <summary>A locator with its own sources (tests, tools).</summary>
    public FontLocator(FontLocatorOptions options) => _options = options;

    /// <summary>
    /// The font chain of this machine: the Latin font, then the CJK font, as standalone sfnt data
    /// for the rasteriser. Logs an error when no CJK font is found (Chinese text would not show).
    /// </summary>
    public static IReadOnlyList<ReadOnlyMemory<byte>> LoadDefaultChain() => new FontLocator().LoadChain();

    /// <summary>
    /// The font chain, Latin first; <paramref name="latinPath"/> and <paramref name="cjkPath"/>
    /// override the environment settings when given. A font that serves both roles is listed once.
    /// </summary>
    public IReadOnlyList<ReadOnlyMemory<byte>> LoadChain(string? latinPath = null, string? cjkPath = null) =>
        LocateChain(latinPath, cjkPath).Select(f => f.Data).ToList();

    /// <summary>Like <see cref="LoadChain"/>, with where each font came from.</summary>
    public IReadOnlyList<LocatedFont> LocateChain(string? latinPath = null, string? cjkPath = null)
    {
        var latin = Find(FontRole.Latin, latinPath);
        var cjk = Find(FontRole.Cjk, cjkPath);
        if (cjk == null)
            Log.Error($"No CJK font found: Chinese text cannot be drawn. Install fonts-noto-cjk or fonts-droid-fallback, or set {CjkVariable} to a .ttf/.ttc file.");
        if (latin == null)
            Log.Warning($"No Latin font found; Latin text falls back to the CJK font. Set {LatinVariable} to a .ttf file.");

        var chain = new List<LocatedFont>(2);
        if (latin != null) chain.Add(latin);
        if (cjk != null && !(latin != null && latin.Path == cjk.Path && latin.FaceIndex == cjk.FaceIndex)) chain.Add(cjk);
        return chain;
    }

    /// <summary>
    /// The display face of titles, or null after a one-line warning that titles use the text face.
    /// <paramref name="explicitPath"/> overrides the environment setting when given.
    /// </summary>
    public LocatedFont? LocateDisplay(string? explicitPath = null)
    {
        var font = Find(FontRole.Display, explicitPath);
        if (font == null)
            Log.Warning($"No display font found: titles and chapter cards use the text face. Install fonts-lxgw-wenkai or set {DisplayVariable} to a .ttf file.");
        return font;
    }

    /// <summary>This machine's display face as standalone sfnt data, or null (see <see cref="LocateDisplay"/>).</summary>
    public static ReadOnlyMemory<byte>? LoadDefaultDisplay() => new FontLocator().LocateDisplay()?.Data;

    /// <summary>
    /// The first usable font for <paramref name="role"/>: <paramref name="explicitPath"/> when given,
    /// else the role's environment variable, then the font configuration, then well-known paths
    /// (for the display face: its known files before the font configuration).
    /// A setting that is missing or unusable is logged as a warning and skipped. Null when none.
    /// </summary>
    public LocatedFont? Find(FontRole role, string? explicitPath = null)
    {
        (string Path, int? Index)? displayOffered = null;
        foreach (var (path, index, origin) in Candidates(role, explicitPath))
        {
            var font = TryLoad(role, path, index, origin, out var isDisplayFamily);
            if (font != null)
            {
                Log.Info($"Font for {role}: {font.Name ?? "(unnamed)"} from {font.Path} face {font.FaceIndex} ({font.Origin})");
                return font;
            }
            if (isDisplayFamily && role == FontRole.Cjk) displayOffered = (path, index);
        }
        if (displayOffered is { } last && TryLoad(role, last.Path, last.Index, FontOrigin.FontConfig, out _, lastResort: true) is { } fallback)
        {
            Log.Info($"Font for {role}: {fallback.Name ?? "(unnamed)"} from {fallback.Path} face {fallback.FaceIndex} (the display face, as no other CJK font was found)");
            return fallback;
        }
        return null;
    }

    private IEnumerable<(string Path, int? Index, FontOrigin Origin)> Candidates(FontRole role, string? explicitPath)
    {
        string? setting = !string.IsNullOrWhiteSpace(explicitPath) ? explicitPath : Setting(role);
        if (!string.IsNullOrWhiteSpace(setting))
        {
            var (path, index) = ParseSetting(setting.Trim());
            yield return (path, index, FontOrigin.Setting);
        }

        // The display face's own files come first: asking the font configuration costs a process.
        if (role == FontRole.Display)
            foreach (var path in _options.WellKnownDisplay)
                yield return (path, null, FontOrigin.WellKnownPath);

        FontConfigMatch? match = null;
        try { match = _options.QueryFontConfig(role switch { FontRole.Cjk => CjkPattern, FontRole.Display => DisplayPattern, _ => LatinPattern }); }
        catch (Exception e) { Log.Warning($"Font configuration query failed: {e.Message}"); }
        if (match is { } m) yield return (m.File, m.Index, FontOrigin.FontConfig);

        if (role != FontRole.Display)
            foreach (var path in role == FontRole.Cjk ? _options.WellKnownCjk : _options.WellKnownLatin)
                yield return (path, null, FontOrigin.WellKnownPath);
    }

    private string? Setting(FontRole role) => role switch
    {
        FontRole.Latin => _options.GetEnvironment(LatinVariable),
        FontRole.Display => _options.GetEnvironment(DisplayVariable),
        _ => _options.GetEnvironment(CjkVariable) is { Length: > 0 } v ? v : _options.GetEnvironment(CjkVariableAlias),
    };

    /// <summary>Whether a face name belongs to the display family.</summary>
    public static bool IsDisplayFamily(string? faceName) => faceName != null &&
        (faceName.StartsWith(DisplayFamily, StringComparison.OrdinalIgnoreCase) || faceName.StartsWith(DisplayFamilyChinese, StringComparison.Ordinal));

    /// <summary>Splits <c>path#index</c>; a path that exists as written is taken whole.</summary>
    public static (string Path, int? Index) ParseSetting(string setting)
    {
        int hash = setting.LastIndexOf('#');
        if (hash > 0 && !File.Exists(setting) && int.TryParse(setting.AsSpan(hash + 1), out int index) && index >= 0)
            return (setting[..hash], index);
        return (setting, null);
    }

    // The font configuration answers a family it lacks with some other font, and once the display
    // face is installed it offers that as the CJK sans-serif: such answers are refused here, before
    // the face is copied out (isDisplayFamily tells the caller which refusal it was).
    private static LocatedFont? TryLoad(FontRole role, string path, int? index, FontOrigin origin, out bool isDisplayFamily, bool lastResort = false)
    {
        isDisplayFamily = false;
        bool loud = origin == FontOrigin.Setting; // only a font the user asked for is worth a warning
        if (!File.Exists(path))
        {
            if (loud) Log.Warning($"Font file \"{path}\" set for {role} does not exist; looking elsewhere.");
            return null;
        }
        MappedFontFile? mapped = null;
        try
        {
            mapped = MappedFontFile.Open(path);
            var file = mapped.Span;
            int? face = index is { } i ? (i < TtcExtractor.FaceCount(file) ? i : null) : PickFace(role, file);
            if (face is not { } chosen || !Covers(role, file, SfntReader.FaceDirectory(file, chosen)))
            {
                if (loud) Log.Warning($"Font file \"{path}\" set for {role} has no {(index is { } n ? $"face {n} with " : "")}glyphs for {role} text; looking elsewhere.");
                return null;
            }
            string? name = SfntReader.FaceName(file, SfntReader.FaceDirectory(file, chosen));
            isDisplayFamily = IsDisplayFamily(name);
            if (origin == FontOrigin.FontConfig && !lastResort && (role == FontRole.Display) != isDisplayFamily)
            {
                Log.Info($"Font configuration offered \"{name}\" for {role}; {(isDisplayFamily ? "it is kept for titles" : "it is not the display face")}.");
                return null;
            }
            // A plain font is kept mapped and drawn in place; a collection's face is copied out.
            if (TtcExtractor.IsCollection(file)) return new LocatedFont(role, path, chosen, origin, name, TtcExtractor.ExtractFace(file, chosen));
            var found = new LocatedFont(role, path, chosen, origin, name, mapped.Memory);
            mapped = null;
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            if (loud) Log.Warning($"Font file \"{path}\" set for {role} cannot be read: {e.Message}");
            else Log.Info($"Skipping unreadable font \"{path}\": {e.Message}");
            return null;
        }
        finally { ((IDisposable?)mapped)?.Dispose(); }
    }

    // Without an index: the simplified-Chinese face of a collection for CJK text, else the first face that covers the role.
    private static int? PickFace(FontRole role, ReadOnlySpan<byte> file)
    {
        int count = TtcExtractor.FaceCount(file);
        if (role != FontRole.Latin && count > 1)
        {
            for (int i = 0; i < count; i++)
            {
                int dir = SfntReader.FaceDirectory(file, i);
                var words = (SfntReader.FaceName(file, dir) ?? "").Split(' ', '-', '_');
                if (Array.Exists(words, w => SimplifiedTags.Contains(w)) && Covers(role, file, dir)) return i;
            }
        }
        for (int i = 0; i < count; i++)
            if (Covers(role, file, SfntReader.FaceDirectory(file, i))) return i;
        return null;
    }

    private static bool Covers(FontRole role, ReadOnlySpan<byte> file, int dir)
    {
        foreach (var cp in role == FontRole.Latin ? LatinProbe : CjkProbe)
            if (!SfntReader.HasGlyph(file, dir, cp)) return false;
        return true;
    }
}

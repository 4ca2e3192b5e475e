/*
 * Checks how FontLocator finds a font file for the Latin, CJK and display roles, and how it
 * reports what it passes over. Each test writes its fonts to a temporary directory and builds a
 * locator whose environment, font configuration and known paths are replaced by fixed answers, so
 * the expected file and origin follow from the test's own data. Log messages are caught by a sink
 * opened before the search. A few tests use the machine's real fonts, and the last ones cover the
 * parsing of settings and font configuration output.
 */
using Xunit;
using Velmarsh.Engine.Desktop.Text;
using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Desktop.Tests.Text;

public sealed class FontLocatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case has its own directory and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velmarsh-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// File.Copy does not overwrite, so a name can be used only once within a test case.
    /// </summary>
    private string Copy(string name)
    {
        string path = Path.Combine(_dir, name);
        File.Copy(FontFixtures.DejaVuPath, path);
        return path;
    }

    private string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Only the Latin role has sources here: the environment answers just the Latin variable, and
    /// the CJK path list is empty. The font configuration gives the same file, face 0, for any
    /// query.
    /// </summary>
    private FontLocator Locator(string? env = null, string? fontConfig = null, params string[] wellKnown) => new(new FontLocatorOptions
    {
        GetEnvironment = name => name == FontLocator.LatinVariable ? env : null,
        QueryFontConfig = _ => fontConfig == null ? null : new FontConfigMatch(fontConfig, 0),
        WellKnownLatin = wellKnown,
        WellKnownCjk = Array.Empty<string>(),
    });

    /// <summary>
    /// How the setting reaches the locator, or what is wrong with the file it names; the last three
    /// values go through the environment.
    /// </summary>
    public enum Setting { None, Explicit, Environment, Missing, NotAFont, Empty }

    /// <summary>
    /// The order is setting, font configuration, known paths. Each row leaves later sources in
    /// place, so a pass shows precedence and not just the only choice. A setting that cannot be
    /// used costs a warning and the search goes on.
    /// </summary>
    [Theory]
    [InlineData(Setting.Explicit, true, true, "setting.ttf", FontOrigin.Setting, false)]
    [InlineData(Setting.Environment, true, true, "setting.ttf", FontOrigin.Setting, false)]
    [InlineData(Setting.None, true, true, "fc.ttf", FontOrigin.FontConfig, false)]
    [InlineData(Setting.None, false, true, "known.ttf", FontOrigin.WellKnownPath, false)]
    [InlineData(Setting.Missing, true, true, "fc.ttf", FontOrigin.FontConfig, true)]
    [InlineData(Setting.NotAFont, false, true, "known.ttf", FontOrigin.WellKnownPath, true)]
    [InlineData(Setting.Empty, false, true, "known.ttf", FontOrigin.WellKnownPath, true)] // an empty file cannot be mapped
    public void Sources_are_tried_in_order(Setting setting, bool withFontConfig, bool withKnown, string expected, FontOrigin origin, bool warns)
    {
        // Written in every row but named to the locator only for Explicit and Environment, so in
        // the other rows it must not turn up.
        string good = Copy("setting.ttf");
        string path = setting switch
        {
            Setting.Missing => Path.Combine(_dir, "nowhere.ttf"),
            Setting.NotAFont => Write("junk.ttf", new byte[4096]),
            Setting.Empty => Write("empty.ttf", Array.Empty<byte>()),
            _ => good,
        };
        // The explicit path is left out here because it goes to Find as an argument. The known
        // paths begin with a file that does not exist, which must be passed over to reach the
        // next.
        var locator = Locator(
            env: setting is Setting.Environment or Setting.Missing or Setting.NotAFont or Setting.Empty ? path : null,
            fontConfig: withFontConfig ? Copy("fc.ttf") : null,
            wellKnown: withKnown ? new[] { Path.Combine(_dir, "absent.ttf"), Copy("known.ttf") } : Array.Empty<string>());
        using var log = new CapturingLogSink();

        var font = locator.Find(FontRole.Latin, setting == Setting.Explicit ? good : null);

        Assert.NotNull(font);
        Assert.Equal(expected, Path.GetFileName(font.Path));
        Assert.Equal(origin, font.Origin);
        // Looks for the setting's own path, so unrelated warnings do not count.
        Assert.Equal(warns, log.Messages(LogLevel.Warning).Any(m => m.Contains(path)));
        // A file holding a single font comes back byte for byte.
        Assert.Equal(FontFixtures.DejaVu, font.Data.ToArray());
    }

    [Fact]
    public void Explicit_path_wins_over_the_environment()
    {
        // Both files are usable fonts, so only precedence can decide between them.
        string explicitPath = Copy("explicit.ttf");
        var font = Locator(env: Copy("env.ttf")).Find(FontRole.Latin, explicitPath);
        Assert.Equal(explicitPath, font?.Path);
    }

    [Fact]
    public void Font_without_chinese_glyphs_is_not_taken_as_the_cjk_font()
    {
        // fontconfig answers with its best font even when no CJK font is installed.
        string latin = Copy("latin.ttf");
        // The same Latin file is offered for CJK by all three sources, so each has to turn it down
        // for its missing glyphs, while the Latin role may still take it.
        var locator = new FontLocator(new FontLocatorOptions
        {
            GetEnvironment = name => name == FontLocator.CjkVariable ? latin : null,
            QueryFontConfig = _ => new FontConfigMatch(latin, 0),
            WellKnownLatin = new[] { latin },
            WellKnownCjk = new[] { latin },
        });
        using var log = new CapturingLogSink();

        var chain = locator.LocateChain();

        Assert.Null(locator.Find(FontRole.Cjk));
        var only = Assert.Single(chain);
        Assert.Equal(FontRole.Latin, only.Role);
        // Two reports are expected: an error that no CJK font exists, naming the variable that can
        // supply one, and a warning that the file the variable names has no glyphs for the role.
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("No CJK font found") && m.Contains(FontLocator.CjkVariable));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(latin) && m.Contains("no glyphs"));
    }

    // A CJK font of this machine under the display family's name.
    private string DisplayLookalike(string name) =>
        Write(name, FontFixtures.Renamed(File.ReadAllBytes(FontFixtures.DroidPath), FontLocator.DisplayFamily + " Bold"));

    /// <summary>
    /// Only the display variable is answered, and there are no Latin paths. The CJK paths are empty
    /// unless given, so a test can decide whether another Chinese font exists.
    /// </summary>
    private static FontLocator DisplayLocator(string? setting, string? fontConfig, string[] display, string[]? cjk = null) => new(new FontLocatorOptions
    {
        GetEnvironment = name => name == FontLocator.DisplayVariable ? setting : null,
        QueryFontConfig = _ => fontConfig == null ? null : new FontConfigMatch(fontConfig, 0),
        WellKnownLatin = Array.Empty<string>(),
        WellKnownCjk = cjk ?? Array.Empty<string>(),
        WellKnownDisplay = display,
    });

    /// <summary>
    /// The first source that can supply the face in a row; FontConfigOtherFamily stands for an
    /// answer under the wrong family name.
    /// </summary>
    public enum DisplaySource { Setting, KnownFile, FontConfig, FontConfigOtherFamily, Nothing }

    /// <summary>
    /// Known files come before the font configuration here, the reverse of the text order. The
    /// Setting row has all three sources usable and the KnownFile row the last two, so each result
    /// shows what wins.
    /// </summary>
    [SkippableTheory]
    [InlineData(DisplaySource.Setting, "setting.ttf", FontOrigin.Setting)]
    [InlineData(DisplaySource.KnownFile, "known.ttf", FontOrigin.WellKnownPath)]
    [InlineData(DisplaySource.FontConfig, "fc.ttf", FontOrigin.FontConfig)]
    [InlineData(DisplaySource.FontConfigOtherFamily, null, null)] // fontconfig answers a family it lacks with another font
    [InlineData(DisplaySource.Nothing, null, null)]
    public void Display_face_comes_from_its_setting_its_files_then_the_font_configuration_by_family(DisplaySource source, string? expected, FontOrigin? origin)
    {
        Skip.IfNot(File.Exists(FontFixtures.DroidPath), "no CJK font installed");
        // The other-family file is the CJK font under its own name. It has the same glyphs as the
        // lookalikes, so only the name can rule it out.
        var locator = DisplayLocator(
            setting: source == DisplaySource.Setting ? DisplayLookalike("setting.ttf") : null,
            fontConfig: source switch
            {
                DisplaySource.FontConfigOtherFamily => Write("other.ttf", File.ReadAllBytes(FontFixtures.DroidPath)),
                DisplaySource.Nothing => null,
                _ => DisplayLookalike("fc.ttf"),
            },
            display: source is DisplaySource.Setting or DisplaySource.KnownFile
                ? new[] { Path.Combine(_dir, "absent.ttf"), DisplayLookalike("known.ttf") }
                : new[] { Path.Combine(_dir, "absent.ttf") });
        using var log = new CapturingLogSink();

        var font = locator.LocateDisplay();

        Assert.Equal(expected, font == null ? null : Path.GetFileName(font.Path));
        Assert.Equal(origin, font?.Origin);
        // The fallback value lets the rows that expect no font pass this check.
        Assert.Equal(FontRole.Display, font?.Role ?? FontRole.Display);
        var missing = log.Messages(LogLevel.Warning).Where(m => m.StartsWith("No display font found")).ToList();
        // One warning when nothing is found, and none when a face is; the warning names the
        // variable to set.
        Assert.Equal(font == null ? 1 : 0, missing.Count);
        if (font == null) Assert.Contains(FontLocator.DisplayVariable, missing[0]);
    }

    [SkippableTheory]
    [InlineData(true, "text.ttf")]
    [InlineData(false, "display.ttf")]
    public void The_text_chain_leaves_the_display_face_to_titles_unless_it_is_the_only_chinese_font(bool otherCjkFont, string expected)
    {
        // Once the display face is installed, fontconfig names it as the best Chinese sans-serif.
        Skip.IfNot(File.Exists(FontFixtures.DroidPath), "no CJK font installed");
        // The font configuration offers only the lookalike. With another CJK font among the known
        // paths the search must go past that answer, although the font configuration normally
        // comes first; without one, the lookalike is taken after all.
        var locator = DisplayLocator(null, DisplayLookalike("display.ttf"), Array.Empty<string>(),
            cjk: otherCjkFont ? new[] { Write("text.ttf", File.ReadAllBytes(FontFixtures.DroidPath)) } : null);

        var font = locator.Find(FontRole.Cjk);

        Assert.Equal(expected, Path.GetFileName(font?.Path));
        Assert.Equal(otherCjkFont ? FontOrigin.WellKnownPath : FontOrigin.FontConfig, font?.Origin);
    }

    /// <summary>
    /// Faces count from 0, so "#1" is the second. Without a suffix the faces are tried in order,
    /// and here the first already fits.
    /// </summary>
    [Theory]
    [InlineData("#1", 1)]
    [InlineData("", 0)]
    public void Collection_face_comes_from_the_setting_or_is_the_first_that_fits(string suffix, int face)
    {
        // Both faces are the same font, so the index alone tells which was taken.
        string collection = Write("pair.ttc", FontFixtures.BuildCollection(FontFixtures.DejaVu, FontFixtures.DejaVu));

        var font = Locator().Find(FontRole.Latin, collection + suffix);

        Assert.NotNull(font);
        Assert.Equal(collection, font.Path);
        Assert.Equal(face, font.FaceIndex);
        // Path still names the collection, but Data must be a plain font cut out of it, since it
        // is read without a face index.
        Assert.False(TtcExtractor.IsCollection(font.Data.Span));
        Assert.Equal("DejaVu Sans", font.Name);
    }

    [Fact]
    public void Face_index_beyond_the_collection_is_skipped_with_a_warning()
    {
        // The collection has one face, so only index 0 exists. Asking for "#3" must not fall back
        // to that face but move on to the known path.
        string collection = Write("one.ttc", FontFixtures.BuildCollection(FontFixtures.DejaVu));
        using var log = new CapturingLogSink();

        var font = Locator(wellKnown: Copy("known.ttf")).Find(FontRole.Latin, collection + "#3");

        Assert.Equal(FontOrigin.WellKnownPath, font?.Origin);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(collection));
    }

    [Fact]
    public void Installed_noto_collection_yields_the_simplified_chinese_face()
    {
        const string noto = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
        if (!File.Exists(noto)) return; // face choice by name needs a real multi-script collection
        // No face is named and the font configuration is switched off, so the index must come from
        // examining the collection's faces.
        var font = new FontLocator(new FontLocatorOptions { QueryFontConfig = _ => null }).Find(FontRole.Cjk, noto);
        Assert.Equal(2, font?.FaceIndex);
        Assert.Equal("Noto Sans CJK SC", font?.Name);
    }

    [Fact]
    public void Default_chain_of_this_machine_starts_with_a_latin_font()
    {
        // Default options, so this searches the real machine; whether a CJK face is expected is
        // worked out below from the files present.
        var chain = new FontLocator().LocateChain();
        Assert.NotEmpty(chain);
        Assert.Equal(FontRole.Latin, chain[0].Role);
        Assert.All(chain, f => Assert.False(TtcExtractor.IsCollection(f.Data.Span)));
        bool cjkInstalled = FontLocator.DefaultCjkPaths.Any(File.Exists);
        Assert.Equal(cjkInstalled, chain.Any(f => f.Role == FontRole.Cjk));
    }

    /// <summary>
    /// Only a "#" followed by digits at the very end is split off; "#b.ttf" and "#-1" stay part of
    /// the path. A null index means that no face was asked for, which differs from asking for face
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("/f/a.ttc#2", "/f/a.ttc", 2)]
    [InlineData("/f/a.ttc", "/f/a.ttc", null)]
    [InlineData("/f/a#b.ttf", "/f/a#b.ttf", null)]
    [InlineData("/f/a.ttc#-1", "/f/a.ttc#-1", null)]
    public void Setting_may_name_a_face(string setting, string path, int? index) =>
        Assert.Equal((path, index), FontLocator.ParseSetting(setting));

    /// <summary>
    /// The output is a path, a line break and a face index. A missing or unreadable index counts as
    /// 0, while an empty or relative path gives no match at all.
    /// </summary>
    [Theory]
    [InlineData("/usr/share/fonts/x.ttc\n2", "/usr/share/fonts/x.ttc", 2)]
    [InlineData("/usr/share/fonts/x.ttf", "/usr/share/fonts/x.ttf", 0)]
    [InlineData("/usr/share/fonts/x.ttf\nnope", "/usr/share/fonts/x.ttf", 0)]
    [InlineData("", null, 0)]
    [InlineData("relative.ttf\n0", null, 0)]
    public void Font_config_output_is_parsed(string output, string? file, int index)
    {
        var match = FontConfigQuery.Parse(output);
        Assert.Equal(file, match?.File);
        if (file != null) Assert.Equal(index, match!.Value.Index);
    }

    [Fact]
    public void Font_config_pattern_never_reaches_a_shell()
    {
        // A shell would run either touch command in the pattern and create this file. The query's
        // own answer is ignored; only the file's absence counts.
        string marker = Path.Combine(_dir, "ran");
        FontConfigQuery.Match($"DejaVu Sans$(touch {marker});touch {marker}");
        Assert.False(File.Exists(marker));
    }
}

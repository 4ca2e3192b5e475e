using Velmarsh.Engine.Rendering;
using Velmarsh.Game.Dev;
using Velmarsh.Game.Game;
using Velmarsh.Game.Tests.StoryUI;
using Velmarsh.Story.Reload;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Tests.Dev;

/// <summary>Hot reload in the booted game: settling writes, the tip, the error banner, every screen of the game rebuilt.</summary>
public sealed class HotReloadTests : IDisposable
{
    private static readonly ReloadTarget Story = new(ReloadKind.Script, FrontEndBed.StoryScript);

    private readonly FrontEndBed _bed = new();
    private readonly HotReload _reload;
    private readonly List<ReloadReport> _reports = new();

    public HotReloadTests()
    {
        _bed.Boot();
        _reload = HotReload.Install(_bed.Host.Host.World, contentRoot: null);
        _reload.Reloaded += _reports.Add;
        _bed.StartAndReadTo(1);
    }

    public void Dispose() => _bed.Dispose();

    // the story as saved by the writer: line 0 is the music, then the lines
    private void Save(params string[] lines) => _bed.Scripts.Add(FrontEndBed.StoryScript, "@bgm bgm_story\n" + string.Join("\n", lines));

    /// <summary>
    /// Builds a fresh draw list from the world at the moment of the call and keeps the items that
    /// carry text. A test can so tell a string that is really drawn from one merely held by a tip
    /// or banner object.
    /// </summary>
    private IEnumerable<string> DrawnTexts() => DrawListBuilder.Build(_bed.Host.Host.World).Items.Where(i => i.Text != null).Select(i => i.Text!);

    [Fact]
    public void Writes_close_together_reload_once_when_the_file_has_been_left_alone()
    {
        // Each notice starts the wait again. The second comes at 0.2 s, so at 0.4 s only 0.2 s of
        // quiet have passed and nothing is reloaded; by 0.6 s the quiet has lasted 0.4 s and the
        // one reload has happened. Both writes share a target, hence one entry waiting.
        Save("侦探: 第一句。", "第二句，初稿。", "侦探: 第三句。");
        _reload.Notice(Story);
        _bed.Advance(0.2f);
        Save("侦探: 第一句。", "第二句，定稿。", "侦探: 第三句。");
        _reload.Notice(Story);
        _bed.Advance(0.2f);
        Assert.Empty(_reports); // 0.2 s after the last write: still settling
        Assert.Equal(1, _reload.Waiting);

        _bed.Advance(0.2f);
        var report = Assert.Single(_reports);
        Assert.True(report.Succeeded);
        Assert.Equal("第二句，定稿。", _bed.Printer.Text);
        // Two more seconds show that the first notice left no second reload behind.
        _bed.Advance(2f);
        Assert.Single(_reports);
        Assert.Equal(0, _reload.Waiting);
    }

    [Fact]
    public void A_reload_floats_a_tip_naming_the_file_and_the_line_the_story_went_on_at()
    {
        Save("侦探: 第一句。", "第二句，改过。", "侦探: 第三句。");
        _reload.Notice(Story);
        _bed.Advance(0.4f);

        const string tip = "已重新载入 Scripts/故事.txt · 第 3 行";
        Assert.Equal(tip, Assert.Single(_reload.Tips.Showing).m_Tip!.Value);
        Assert.Contains(tip, DrawnTexts());
        Assert.False(_reload.Banner.Shown);
        Assert.Contains(_bed.Log.Infos, l => l == "Reloaded Scripts/故事.txt; the story goes on at line 3.");
        _bed.Advance(1.5f);
        Assert.Empty(_reload.Tips.Showing); // risen and gone, as every tip
    }

    [Fact]
    public void A_parse_error_shows_file_and_line_on_screen_while_the_old_version_plays_on_until_it_is_mended()
    {
        Save("侦探: 第一句。", "@nosuchcommand 1", "侦探: 第三句。");
        _reload.Notice(Story);
        _bed.Advance(0.4f);

        Assert.True(_reload.Banner.Shown);
        Assert.Equal("Scripts/故事.txt 有错，仍用旧版本", _reload.Banner.Title);
        Assert.StartsWith("故事.txt:3:2: unknown command", _reload.Banner.Detail);
        Assert.Contains(_reload.Banner.Detail, DrawnTexts());
        Assert.Empty(_reload.Tips.Showing);
        Assert.Equal(FrontEndBed.Text(1), _bed.Printer.Text);
        _bed.GoOn();
        Assert.True(_bed.RunUntil(() => _bed.Printer.Text == FrontEndBed.Text(2)), "the old version did not play on");

        // By now the old version has moved on to its third text, so the mended file resumes there
        // and the printer shows the revised third line, not the start of the script.
        Save("侦探: 第一句。", "第二句。", "侦探: 第三句，改过。", "第四句。");
        _reload.Notice(Story);
        _bed.Advance(0.4f);
        Assert.False(_reload.Banner.Shown);
        Assert.DoesNotContain(DrawnTexts(), t => t.Contains("有错"));
        Assert.Equal("第三句，改过。", _bed.Printer.Text);
    }

    public static TheoryData<string> Screens => new(GameScreens.TemplatePaths);

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_of_the_game_shown_when_its_template_is_saved_is_shown_again_built_anew(string path)
    {
        // Single also checks that exactly one screen comes from the template, here and again after
        // the reload, so a rebuild that kept the old one beside the new would fail.
        var old = _bed.UI.BuiltFrom(path).Single();
        old.Show();
        _bed.Advance(0.5f);
        Assert.True(old.Visible);
        var errors = _bed.Log.Errors.Count;

        // Of expects the file name with its extension, while the template paths have none. A path
        // it does not take gives null, and Value would then throw.
        _reload.Notice(ReloadTarget.Of(path + ".json")!.Value);
        _bed.Advance(0.4f);

        Assert.True(Assert.Single(_reports).Succeeded);
        _bed.Advance(0.5f); // past any fade
        var screen = _bed.UI.BuiltFrom(path).Single();
        Assert.NotSame(old, screen);
        // the choice view shows only while choices wait: the story state put back hides an empty one
        var shown = old is not Velmarsh.Story.Runtime.IChoiceView;
        Assert.Equal(shown, screen.Visible);
        Assert.Equal(shown, screen.TopmostCanvas!.Enabled);
        Assert.Equal(errors, _bed.Log.Errors.Count);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_of_the_game_is_built_again_from_its_saved_template_and_the_story_goes_on(string path)
    {
        // ToList takes a copy before the reload, since the query would otherwise run late against
        // the rebuilt screens. The later comparison includes order, so the visible screens must
        // also keep their places.
        var visible = _bed.UI.UIs.Where(u => u.Visible).Select(u => u.UIName).ToList();
        var old = _bed.UI.BuiltFrom(path).Single();
        // Errors are counted before the reload and compared afterwards, so only those logged from
        // here on fail the test.
        var errors = _bed.Log.Errors.Count;

        _reload.Notice(ReloadTarget.Of(path + ".json")!.Value);
        _bed.Advance(0.4f);

        var report = Assert.Single(_reports);
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
        Assert.Equal(1, report.RebuiltScreens);
        Assert.Equal($"已重新载入 {path}.json · 重建 1 个界面", Assert.Single(_reload.Tips.Showing).m_Tip!.Value);
        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, _bed.UI.BuiltFrom(path).Single());
        Assert.Equal(visible, _bed.UI.UIs.Where(u => u.Visible).Select(u => u.UIName).ToList());
        Assert.Equal(FrontEndBed.Text(1), _bed.Printer.Text);
        _bed.GoOn();
        Assert.True(_bed.RunUntil(() => _bed.Printer.Text == FrontEndBed.Text(2)), "the story did not go on");
        Assert.Equal(errors, _bed.Log.Errors.Count);
    }
}

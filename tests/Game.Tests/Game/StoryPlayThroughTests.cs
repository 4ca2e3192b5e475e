using Velmarsh.Game.Content;
using Velmarsh.Game.Core;
using Velmarsh.Game.Game;
using Velmarsh.Sdk.Analytics;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Tests.Game;

/// <summary>
/// The shipped story read from the first launch to an ending by a reader who presses on at every
/// wait, taps every thing of the exploration screens and picks choices by a plan: what it gives the player profile, what it sends to analytics,
/// and that no line of it fails.
/// </summary>
public sealed class StoryPlayThroughTests : IDisposable
{
    private readonly StoryFixture _f = new(withScreens: true);
    private readonly List<int> _courage = new();
    private void OnCourage(int v) => _courage.Add(v);

    public StoryPlayThroughTests() => EventManager.OnChangeCourage.AddEventHandler(OnCourage);

    public void Dispose()
    {
        EventManager.OnChangeCourage.RemoveEventHandler(OnCourage);
        _f.Dispose();
    }

    private static string[] SentEvents() => Analytics.Current!.Queue.Peek(1000).Select(e => e.Name).ToArray();

    [Theory]
    [InlineData("回药铺再问一次", "镇长 陈守义", "真相", true)]
    [InlineData("跟着船夫去渡口", "镇长 陈守义", "真相", false)]
    [InlineData("跟着船夫去渡口", "船夫 赵铁山", "迷雾", false)]
    [InlineData("回药铺再问一次", "茶馆老板娘 顾兰心", "迷雾", true)]
    public void The_story_plays_from_the_first_launch_to_the_ending_its_accusation_earns(string branch, string accused, string ending, bool learnsOfTheExtraDose)
    {
        var mgr = _f.Boot();
        Assert.Equal("Start", mgr.StartScriptName);
        var taken = _f.ReadOn(() => false, branch, accused, "去芦苇荡找采苇少年");

        Assert.Contains(branch, string.Join("|", taken));
        var player = mgr.ScriptPlayer!;
        Assert.Equal("结局", player.PlayedScript!.Name);
        var endingLine = player.PlayedScript.FindLine(ending);
        var otherLine = player.PlayedScript.FindLine(ending == "真相" ? "迷雾" : "真相");
        Assert.InRange(player.PlaybackSpot.LineIndex, endingLine, otherLine > endingLine ? otherLine : int.MaxValue);
        Assert.True(mgr.UIManager!.GetUI<TitleMenu>()!.Visible); // the ending leads back to the title

        var profile = PlayerInfoDataMgr.Instance;
        Assert.Equal(4, profile.CurChapterId);
        Assert.True(profile.UnlockLogicTree);
        Assert.Equal(Enumerable.Range(20001, 8), profile.CurPlayerInfo.unlockedCharacterList.Order());
        Assert.Equal(Enumerable.Range(40001, 6), profile.CurPlayerInfo.unlockRolationsList.Order());
        Assert.Equal(learnsOfTheExtraDose, profile.GetAllKeyWords().Contains(27)); // only the second visit to the pharmacy tells of it
        // every relation line and both identity slots can be filled with their answers from the keywords the story handed out
        var tables = TableManager.Instance!;
        foreach (var relation in tables.GetTables<RoleRelationTable>()!)
            Assert.Contains(relation.RightId, profile.GetAllKeyWords());
        foreach (var role in new[] { 20001, 20002 })
            Assert.Contains(tables.GetTableById<RoleTable>(role)!.RightId, profile.GetAllKeyWords());

        // courage is spent on the way, runs out in the marsh at night and is given back after it
        Assert.Contains(0, _courage);
        var zero = _courage.IndexOf(0);
        Assert.True(_courage.Skip(zero).Any(v => v > 0), string.Join(",", _courage));

        var events = SentEvents();
        foreach (var name in new[] { "Complete_prologue", "Complete_Chapter1", "Complete_Chapter2", "Explore_1_window", "Different_right", "Explore_1_male", "Case_confirmation", "Velmarsh_analyze" })
            Assert.Contains(name, events);
        Assert.Equal(5, events.Count(e => e == "Different_right")); // one per difference found, by tap or hint
        Assert.Contains("----------------GameMgr.FirstLogin------------Save", _f.Log.Infos);
        Assert.Empty(_f.Log.Errors);
    }

    [Theory]
    [InlineData("直接问", "回药铺再问一次", "先问茶馆老板娘", "镇长 陈守义")]
    [InlineData("先安慰她", "跟着船夫去渡口", "去芦苇荡找采苇少年", "船夫 赵铁山")]
    public void Every_role_that_speaks_stands_on_the_stage_in_its_own_sprite(params string[] plan)
    {
        var mgr = _f.Boot();
        var roles = TableManager.Instance!.GetTables<RoleTable>()!.ToDictionary(r => r.Name, r => r.Id.ToString());
        var printer = StoryEngine.GetService<IPrinter>()!;
        var stage = StoryEngine.GetService<IStageView>()!;
        var missing = new HashSet<string>();
        var spoken = new HashSet<string>();
        bool Look()
        {
            if (mgr.ScriptPlayer!.WaitingForInput && printer.Author is { } author && roles.TryGetValue(author, out var id))
            {
                spoken.Add(author);
                if (stage.Characters.All(c => c.Id != id)) missing.Add($"{mgr.ScriptPlayer.PlaybackSpot}: {author}");
            }
            return false;
        }

        _f.ReadOn(Look, plan);

        Assert.Empty(missing);
        Assert.Equal(roles.Keys.Order(), spoken.Order()); // all eight roles have their say
    }
}

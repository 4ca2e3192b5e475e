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
        // every relation line can be filled with its answer from the keywords the story handed out
        foreach (var answer in new[] { 18, 14, 8, 19, 10, 20, 24, 22 })
            Assert.Contains(answer, profile.GetAllKeyWords());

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
}

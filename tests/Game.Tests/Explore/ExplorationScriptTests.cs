/*
 * Plays each exploration script from its first wait to the script that follows, tapping whatever
 * thing the fixture offers next. After every tap the passage is read to its end, because the next
 * thing can be touched only when the script waits at the screen again.
 */
using Velmarsh.Game.Explore;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.State;

namespace Velmarsh.Game.Tests.Explore;

/// <summary>The shipped exploration scripts played on their screens, a tap on every thing, to where the story goes on.</summary>
public sealed class ExplorationScriptTests
{
    [Theory]
    [InlineData("探索_镇公所", "ExploreUI02", "第一章", "已查", 4, new[] { 17 })]
    [InlineData("探索_守灯小屋", "ExploreUI01", "第一章", "已查", 4, new[] { 4, 28, 15, 29, 12 })]
    [InlineData("找不同_小屋", "ExploreUI03", "第一章", "找到", 5, new int[0])]
    [InlineData("探索_药铺", "ExploreUI11", "第一章", "已查", 3, new[] { 7, 8 })]
    [InlineData("探索_芦苇荡", "ExploreUI12", "第二章", "已查", 2, new[] { 9, 13 })]
    public void Tapping_every_thing_plays_each_passage_once_and_leaves_the_scene(string script, string screen, string next, string counter, int things, int[] keywords)
    {
        using var bed = new ExploreBed(script, screen);
        var taps = 0;
        // The loop ends when nothing is left to tap. The limit inside turns a thing that never
        // goes away into a failure instead of an endless loop.
        while (Velmarsh.Game.Tests.Game.StoryFixture.NextThingToTap() is { } thing)
        {
            Assert.True(++taps <= things, $"more than {things} taps on {screen}");
            bed.Tap(thing);
            bed.ReadOnToTheScreen();
        }

        Assert.Equal(next, bed.Player.PlayedScript!.Name);
        Assert.Equal(things, taps);
        // Story variables are held as strings, so the count is compared as invariant text, for
        // example "4" for the town office row.
        Assert.Equal(things.ToString(System.Globalization.CultureInfo.InvariantCulture), StoryEngine.GetService<CustomVariableManager>()!.GetVariableValue(counter));
        Assert.False(bed.Screen.Visible);
        Assert.All(keywords, k => Assert.Contains(k, Velmarsh.Game.Game.PlayerInfoDataMgr.Instance.GetAllKeyWords()));
        Assert.Empty(bed.Game.Story.Log.Errors);
    }
}

/*
 * Checks what a tap on a thing in an exploration scene does to the script and to the thing itself.
 * ExploreBed brings the script to its wait, sends the tap through the pointer route and records
 * the lines of the commands that run. FirstLine then tells where the tap made the script go on,
 * and ActiveSelf whether the thing is still offered. Tests that need a second tap on the scene
 * call ReadOnToTheScreen first, since a tap during a passage only reads on.
 */
using Velmarsh.Game.Explore;

namespace Velmarsh.Game.Tests.Explore;

public sealed class ExploreButtonTests
{
    /// <summary>
    /// Columns are script, screen, path of the thing, line the tap jumps to, and whether the thing
    /// disappears. The Objects/Nothing row is the one that stays.
    /// </summary>
    [Theory]
    [InlineData("探索_守灯小屋", "ExploreUI01", "Objects/Desk", ExploreDesk.Line, true)]
    [InlineData("探索_守灯小屋", "ExploreUI01", "Objects/Closet", ExploreCloset.Line, true)]
    [InlineData("探索_守灯小屋", "ExploreUI01", "Objects/SpiritTablet", ExploreSpiritTablet.Line, true)]
    [InlineData("探索_守灯小屋", "ExploreUI01", "Objects/WallSpace", ExploreWallSpace.Line, true)]
    [InlineData("探索_守灯小屋", "ExploreUI01", "Objects/Nothing", ExploreClickNone.Line, false)]
    [InlineData("探索_镇公所", "ExploreUI02", "Objects/Face", ExploreFace.Line, true)]
    [InlineData("探索_镇公所", "ExploreUI02", "Objects/File", ExploreFile.Line, true)]
    [InlineData("探索_镇公所", "ExploreUI02", "Objects/Clothes", ExploreClothes.Line, true)]
    [InlineData("探索_镇公所", "ExploreUI02", "Objects/Shoes", 50, true)]
    [InlineData("探索_药铺", "ExploreUI11", "Objects/Drawers", ExploreShelve.Line, true)]
    [InlineData("探索_药铺", "ExploreUI11", "Objects/Ledger", Ex11_Button_First.Line, true)]
    [InlineData("探索_药铺", "ExploreUI11", "Objects/Prescription", Ex11_Button_Sencond.Line, true)]
    [InlineData("探索_芦苇荡", "ExploreUI12", "Objects/Boards", Ex12_Button_First.Line, true)]
    [InlineData("探索_芦苇荡", "ExploreUI12", "Objects/Shelter", Ex12_Button_Sencond.Line, true)]
    public void A_tap_plays_the_script_from_the_things_line_and_takes_the_thing_away_as_its_class_says(string script, string screen, string thing, int line, bool hides)
    {
        using var bed = new ExploreBed(script, screen);
        var target = bed.Thing<ExploreScriptButton>(thing);

        bed.Tap(target);

        // Must be read before another tap, which clears the recorded lines. It is the line of the
        // first command run or, when no command ran, of the text the player stopped at.
        Assert.Equal(line, bed.FirstLine);
        Assert.Equal(script, bed.Player.PlayedScript!.Name);
        Assert.Equal(!hides, target.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_button_without_a_line_does_nothing_and_stays()
    {
        using var bed = new ExploreBed("探索_镇公所", "ExploreUI02");
        var shoes = bed.Thing<ExploreButton>("Objects/Shoes");
        shoes.LineIndex = ExploreButton.NoLine;
        var at = bed.Player.PlaybackSpot;

        bed.Tap(shoes);

        Assert.Empty(bed.Lines);
        Assert.False(bed.Player.Playing);
        // The unchanged spot, together with the empty command list, shows that the script was
        // neither moved nor started.
        Assert.Equal(at, bed.Player.PlaybackSpot);
        Assert.True(shoes.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_empty_tap_catcher_replays_line_4_every_time_and_stays()
    {
        using var bed = new ExploreBed("探索_镇公所", "ExploreUI02");
        var nothing = bed.Thing<ExploreClickNone>("Objects/Nothing");

        for (var i = 0; i < 2; i++)
        {
            bed.Tap(nothing);
            Assert.Equal(ExploreClickNone.Line, bed.FirstLine);
            Assert.True(nothing.SceneObject.ActiveSelf);
            // Brings the script back to its wait, without which the second tap would read the
            // passage on instead of touching the catcher.
            bed.ReadOnToTheScreen();
        }
        Assert.Equal("0", StoryVar("已查")); // looking round examines nothing
    }

    [Fact]
    public void While_a_passage_plays_a_tap_on_the_scene_reads_on_instead_of_touching_a_thing()
    {
        using var bed = new ExploreBed("探索_镇公所", "ExploreUI02");
        bed.Tap("Objects/Face");
        // The passage is left unfinished on purpose: the player still playing is the condition
        // under test.
        Assert.True(bed.Player.Playing);
        var file = bed.Thing<ExploreFile>("Objects/File");

        bed.Tap(file);

        // The tap may run further commands of the face's passage, so Lines need not be empty; it
        // must only lack the line of the file.
        Assert.DoesNotContain(ExploreFile.Line, bed.Lines);
        Assert.True(file.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Escape_over_a_scene_waiting_for_a_tap_opens_the_pause_menu_and_the_hud_stays_above_the_scene()
    {
        using var bed = new ExploreBed("探索_镇公所", "ExploreUI02");
        var settings = bed.Game.Get<Velmarsh.Game.StoryUI.SettingPanel>();
        // Confirms that the script has stopped at the scene, so Escape is tried in the waiting
        // state and not during a passage.
        Assert.False(bed.Player.Playing);

        bed.Game.Story.Host.Host.PressKey(Velmarsh.Engine.Events.Key.Escape);
        // Thirty frames let the menu finish opening, and later closing, before its visibility is
        // read.
        bed.Game.Frames(30);
        Assert.True(settings.Visible);
        bed.Game.Story.Host.Host.PressKey(Velmarsh.Engine.Events.Key.Escape);
        bed.Game.Frames(30);
        Assert.False(settings.Visible);

        Assert.True(bed.Game.Hud.Visible);
        // A higher sorting order draws later, so the HUD lies over the scene and is not covered by
        // it.
        Assert.True(bed.Game.Hud.TopmostCanvas!.SortingOrder > bed.Screen.TopmostCanvas!.SortingOrder);
    }

    [Fact]
    public void A_fresh_visit_offers_every_thing_again()
    {
        using var bed = new ExploreBed("探索_守灯小屋", "ExploreUI01");
        var desk = bed.Thing<ExploreDesk>("Objects/Desk");
        bed.Tap(desk);
        Assert.False(desk.SceneObject.ActiveSelf);
        // Leaves the hut by hiding its screen, so the second play has to show it again. The desk
        // reference is kept: the final check is that the same button object has been made active
        // again.
        bed.Screen.SetVisibleImmediate(false);

        // a new game comes back to the hut: the script counts nothing examined yet
        Assert.True(bed.Game.Story.Host.Pump(() => bed.Player.PreloadAndPlayAsync("探索_守灯小屋").IsCompleted));
        bed.ReadOnToTheScreen();

        Assert.True(desk.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Gives the variable's text, or null when the manager has none to return.
    /// </summary>
    private static string? StoryVar(string name) =>
        Velmarsh.Story.Runtime.StoryEngine.GetService<Velmarsh.Story.State.CustomVariableManager>()!.GetVariableValue(name);
}

/*
 * Checks that exploration scenes survive a quick save and load, and that each has its own name
 * among the managed screens. The load test changes the scene after saving and hides it, so only
 * restored state can satisfy the later checks.
 */
using Velmarsh.Game.Explore;

namespace Velmarsh.Game.Tests.Explore;

public sealed class ExploreSaveTests
{
    [Fact]
    public async Task A_save_made_at_a_scene_waiting_for_a_tap_loads_back_to_that_scene_with_what_it_had_left()
    {
        using var bed = new ExploreBed("探索_镇公所", "ExploreUI02");
        bed.Tap("Objects/Face");
        bed.ReadOnToTheScreen();
        var state = bed.Game.Mgr.StateManager!;
        var save = state.QuickSaveAsync();
        // Pumping the host drives the save to its end; the await afterwards only reads the result
        // of a finished task.
        Assert.True(bed.Game.Story.Host.Pump(() => save.IsCompleted));
        Assert.True(await save);
        // Taps the file after the save, so by the load both things are gone; loading must bring
        // back the file but not the face.
        bed.Tap("Objects/File");
        bed.ReadOnToTheScreen();
        bed.Screen.SetVisibleImmediate(false);

        var load = state.QuickLoadAsync();
        Assert.True(bed.Game.Story.Host.Pump(() => load.IsCompleted));
        Assert.True(await load);
        bed.Game.Frames(5);

        Assert.True(bed.Screen.Visible);
        Assert.False(bed.Player.Playing);
        Assert.False(bed.Thing<ExploreFace>("Objects/Face").SceneObject.ActiveSelf);
        Assert.True(bed.Thing<ExploreFile>("Objects/File").SceneObject.ActiveSelf); // examined only after the save
        bed.Tap("Objects/File");
        Assert.Equal(ExploreFile.Line, bed.FirstLine);
    }

    [Fact]
    public void Every_scene_is_its_own_managed_ui_so_saves_name_it_alone()
    {
        using var bed = new ExploreBed("探索_镇公所", "ExploreUI02");
        var names = bed.Game.UI.UIs.OfType<ExploreScreen>().Select(s => s.UIName).ToList();
        // The comparison includes order: ExploreUI03 comes last among the managed screens, after
        // 11 and 12.
        Assert.Equal(new[] { "ExploreUI01", "ExploreUI02", "ExploreUI11", "ExploreUI12", "ExploreUI03" }, names);
        Assert.Equal(new[] { "ExploreUI02" }, bed.Game.UI.VisibleStoryUIs.Where(n => n.StartsWith("Explore", StringComparison.Ordinal)));
    }
}

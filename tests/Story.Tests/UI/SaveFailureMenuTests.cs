/*
 * Makes saves and loads fail on purpose and checks what the save-load menu then shows. Each test
 * starts from a short story waiting at its first line. Saves are broken by a hook on the file
 * steps, and a load by a save that names a script nobody has added.
 */
using Velmarsh.Engine.Platform;
using Velmarsh.Story.State;
using Velmarsh.Story.Tests.Runtime;
using Velmarsh.Story.UI;

namespace Velmarsh.Story.Tests.UI;

/// <summary>A save or load that fails is told to the player in the save-load menu, which still shows the slots as they are.</summary>
[Collection(StoryEngineCollection.Name)]
public sealed class SaveFailureMenuTests
{
    private static StoryUITestBed WithStory()
    {
        var ui = new StoryUITestBed(c => c with { StartScriptName = "Start" });
        ui.Bed.Script("Start", "侦探: 第一句。", "第二句。");
        ui.Bed.Play("Start");
        return ui;
    }

    /// <summary>
    /// Throws at the first file step and at any later one until disposed, so the using block sets
    /// how long the disk is broken.
    /// </summary>
    private static IDisposable FailingDisk() => AtomicFile.HookSteps(step => throw new IOException("disk full at " + step));

    [Fact]
    public void A_save_that_fails_says_so_under_the_heading_and_the_slot_stays_as_it_was()
    {
        using var ui = WithStory();
        var menu = ui.Get<SaveLoadMenu>();
        menu.ShowSave();
        using (FailingDisk()) ui.Bed.Await(menu.HandleSlotClickedAsync(menu.Slots[0]));

        Assert.Equal(SaveLoadMenu.SaveFailedMessage, menu.Status);
        Assert.Equal(SaveLoadMenu.SaveFailedMessage, menu.StatusText!.Value);
        Assert.True(menu.StatusText.SceneObject.ActiveSelf);
        Assert.True(menu.Slots[0].IsEmpty);
        Assert.Contains(ui.Bed.Log.Errors, e => e.StartsWith("Saving to slot 'save1' failed: disk full"));

        // The disk works again here. The same click now succeeds and must also clear the old
        // message.
        ui.Bed.Await(menu.HandleSlotClickedAsync(menu.Slots[0]));
        Assert.Null(menu.Status);
        Assert.False(menu.StatusText.SceneObject.ActiveSelf);
        Assert.False(menu.Slots[0].IsEmpty);
    }

    [Fact]
    public void A_quick_save_that_fails_opens_the_quick_saves_with_the_failure()
    {
        using var ui = WithStory();
        // One good quick save comes first. If the failing one had already rotated the slots, this
        // save would have left slot 0, or slot 1 would no longer be empty.
        Assert.True(ui.Bed.Await(ui.Bed.State.QuickSaveAsync()));
        var panel = ui.Get<StoryControlPanel>();
        using (FailingDisk())
        {
            panel.QuickSave();
            // QuickSave gives the test nothing to await, so stepping lets the failure reach the
            // menu.
            ui.Bed.Step(2);
        }
        var menu = ui.Get<SaveLoadMenu>();
        Assert.True(menu.Visible);
        Assert.Equal(SaveLoadUIPresentationMode.QuickLoad, menu.PresentationMode);
        Assert.Equal(SaveLoadMenu.QuickSaveFailedMessage, menu.Status);
        Assert.False(menu.Slots[0].IsEmpty);
        Assert.True(menu.Slots[1].IsEmpty);
    }

    [Fact]
    public void A_load_that_fails_brings_the_menu_back_with_the_failure()
    {
        using var ui = WithStory();
        Assert.True(ui.Bed.Await(ui.Bed.State.SaveGameAsync("save1")));
        var slots = ui.Bed.State.SlotManager;
        var data = slots.Load("save1")!;
        // The save stays valid and readable; only its script is missing, so the failure comes from
        // the load and not from a damaged file.
        data.Playback.Spot.Script = "已删除的章节";
        Assert.True(slots.Save("save1", data, null));

        var menu = ui.Get<SaveLoadMenu>();
        menu.ShowLoad();
        ui.Bed.Step(2);
        ui.Bed.Await(menu.HandleSlotClickedAsync(menu.Slots[0]));
        ui.Bed.Step(2);

        Assert.True(menu.Visible);
        Assert.Equal(SaveLoadMenu.LoadFailedMessage, menu.Status);
        Assert.Equal("第一句。", ui.Bed.Printer.Text); // the story is as it was
    }
}

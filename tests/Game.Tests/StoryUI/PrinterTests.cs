/*
 * Tests the dialogue printer on the booted game: the auto-play toggle that follows its visibility,
 * the tip shown when skipping stops at unread text, and the place of the name plate. FrontEndBed
 * boots to the title for each test, and the tests then show the printer directly or read the story
 * up to a line.
 */
using Velmarsh.Engine.Input;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.StoryUI;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Tests.StoryUI;

public class PrinterTests : IDisposable
{
    private readonly FrontEndBed _bed = new();

    public PrinterTests() => _bed.Boot();

    public void Dispose() => _bed.Dispose();

    // The auto-play toggle when the game's screens have it, else a stand-in under its name.
    private CustomUI Toggle()
    {
        if (_bed.UI.FindUI(CustomDialoguePrinter.AutoHandlePanelName) is { } toggle) return toggle;
        var standIn = new SceneObject("AutoHandle", rect: true, parent: _bed.UI.Root!.Transform).AddComponent<OrderCustomUI>();
        _bed.UI.Register(standIn, CustomDialoguePrinter.AutoHandlePanelName);
        return standIn;
    }

    [Fact]
    public void Showing_and_hiding_the_printer_shows_and_hides_the_auto_toggle_each_time()
    {
        // The toggle has to exist before the printer next changes visibility, because a failed
        // lookup is not repeated.
        var toggle = Toggle();
        var printer = (CustomDialoguePrinter)_bed.Printer;
        printer.m_UiManager = null; // as a printer made with the toggle: it looks the toggle up on its next change
        Assert.False(toggle.Visible);
        // The first round includes the lookup; the second runs on the reference kept from it.
        for (var i = 0; i < 2; i++)
        {
            printer.Show();
            Assert.True(toggle.Visible);
            printer.Hide();
            Assert.False(toggle.Visible);
        }
        _bed.StartAndReadTo(0); // the story shows the printer, and with it the toggle
        Assert.True(printer.Visible);
        Assert.True(toggle.Visible);
        Assert.Same(toggle, printer.m_AutoHandlePanel);
    }

    [Fact]
    public void A_printer_without_a_toggle_works_and_does_not_look_it_up_again()
    {
        var printer = (CustomDialoguePrinter)_bed.Printer;
        // With a real toggle in the game's screens there is no missing one to test, so the test
        // ends here without asserting anything.
        if (_bed.UI.FindUI(CustomDialoguePrinter.AutoHandlePanelName) != null) return; // the game has one
        printer.Show();
        // Registered only after Show has looked in vain. The later Hide and Show must leave it
        // alone, and the manager reference being set marks the lookup as done.
        var late = Toggle();
        printer.Hide();
        printer.Show();
        Assert.Null(printer.m_AutoHandlePanel);
        Assert.False(late.Visible);
        Assert.NotNull(printer.m_UiManager);
    }

    [Fact]
    public void Skipping_onto_an_unread_line_says_why_it_stops_once_per_skip()
    {
        _bed.StartAndReadTo(1);
        var tip = _bed.Printer.SceneObject.GetComponent<UnreadSkipTip>()!;
        var input = _bed.Host.Host.World.Input;
        input.Enqueue(new RawInputEvent(RawInputKind.KeyDown, Key: Key.Control));
        _bed.Step(10);
        Assert.Equal(1, tip.TimesShown);
        Assert.Equal(FrontEndBed.Text(1), _bed.Printer.Text); // it stopped
        _bed.GoOn(); // on to another unread line with Control still held
        _bed.Step(10);
        Assert.Equal(1, tip.TimesShown);
        // Releasing and pressing Control again begins a new skip, which is entitled to its own
        // tip.
        input.Enqueue(new RawInputEvent(RawInputKind.KeyUp, Key: Key.Control));
        _bed.Step(2);
        input.Enqueue(new RawInputEvent(RawInputKind.KeyDown, Key: Key.Control));
        _bed.Step(2);
        Assert.Equal(2, tip.TimesShown);
        Assert.Equal("未读内容不可快进", UnreadSkipTip.Message);
        Assert.Empty(_bed.Log.Errors);
    }

    [Fact]
    public void The_name_plate_sits_below_the_dialogue_boxs_top_border()
    {
        _bed.StartAndReadTo(0);
        var printer = _bed.Printer;
        Assert.True(printer.AuthorNamePanel!.ActiveSelf);
        var box = printer.AuthorNamePanel.Transform.Parent!.SceneObject.RectTransform!.WorldRect;
        var plate = printer.AuthorNamePanel.RectTransform!.WorldRect;
        var message = printer.MessageText!.SceneObject.RectTransform!.WorldRect;
        // Converts sprite units to the size on screen: a box 492 wide gives 0.5, so the border of
        // 56 counts as 28.
        var scale = box.Width / 984f;
        const float topBorder = 56f; // the dialogue box sprite's top slice
        // Y grows upwards, so the distance from the top is the box's YMax minus the plate's. The
        // half unit allows for rounding.
        Assert.True(box.YMax - plate.YMax >= topBorder * scale - 0.5f, $"plate top {plate.YMax}, box top {box.YMax}");
        Assert.True(plate.Y >= message.YMax - 0.5f, "the name plate overlaps the text");
    }
}

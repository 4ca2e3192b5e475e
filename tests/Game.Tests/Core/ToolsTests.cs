/*
 * Checks the small helpers in Tools: text laid out in columns, coloured log messages, and
 * attaching one transform to another. The first two are driven by tables of inputs and expected
 * strings, while the attach test builds real scene objects.
 */
using System.Numerics;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.Tests.Core;

public class ToolsTests
{
    /// <summary>
    /// The character at index i goes to line i % max, so with 3 lines A, D and G share the first.
    /// Short text still yields all max lines, which is why AB ends with a blank one, but empty text
    /// yields none.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFG", 3, "ADG\r\nBE\r\nCF\r\n")]
    [InlineData("AB", 3, "A\r\nB\r\n\r\n")]
    [InlineData("ABCDE", 3, "AD\r\nBE\r\nC\r\n")]
    [InlineData("刘墨然", 3, "刘\r\n墨\r\n然\r\n")]
    [InlineData("", 3, "")]
    public void Crow_text_lays_pieces_out_as_columns(string content, int max, string expected) =>
        Assert.Equal(expected, Tools.GetCrowText(content, max));

    /// <summary>
    /// A value outside the enum, such as 9, is logged without tags, just like Normal.
    /// </summary>
    [Theory]
    [InlineData(GlobalEnum.DebugColor.Normal, "x")]
    [InlineData(GlobalEnum.DebugColor.Red, "<color=#ff0000ff>x</color>")]
    [InlineData(GlobalEnum.DebugColor.Yellow, "<color=#ffff00ff>x</color>")]
    [InlineData(GlobalEnum.DebugColor.Green, "<color=#00ff00ff>x</color>")]
    [InlineData((GlobalEnum.DebugColor)9, "x")]
    public void Debug_wraps_in_colour_tags_on_the_information_log(GlobalEnum.DebugColor color, string expected)
    {
        using var log = new CapturingLogSink();
        Tools.Debug(color, "x");
        Assert.Equal(new[] { expected }, log.Infos);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void SetParent_resets_placement_and_can_go_first_while_keep_scale_keeps_scale()
    {
        using var host = new TestHost();
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // Takes index 0 beforehand, so finding a at 0 later shows that it was moved to the front.
        new SceneObject("sibling", parent: parent.Transform);
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(5, 6, 7);
        Tools.SetParent(a.Transform, parent.Transform, true);
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(0, a.Transform.GetSiblingIndex());

        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(1, 1, 1);
        Tools.SetParentKeepScale(b.Transform, parent.Transform);
        Assert.Equal(Vector3.Zero, b.Transform.LocalPosition);
        Assert.Equal(0.5f, b.Transform.LocalScale.X, 4); // the attach kept the world scale
        // The order is now a, sibling, b: without the flag a child is placed last.
        Assert.Equal(2, b.Transform.GetSiblingIndex());
    }
}

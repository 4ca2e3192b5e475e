/*
 * Compares two ways of counting the lines a text box shows. TextBox works from the template as
 * data, while the real Text component lays the same value out in a headless world. Both use the
 * same content store and the same measurer, so a difference points at the box calculation. The
 * store and the measurer are process-wide defaults, which the test replaces and then puts back.
 */
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Templates;
using Velmarsh.Engine.Text;
using Velmarsh.Engine.UI;
using Velmarsh.Tools.Check;

namespace Velmarsh.Tools.Tests.Check;

/// <summary>The text-fit check's boxes against the real components: a template built in a headless world, laid out by its own text component.</summary>
public sealed class TextBoxTests
{
    /// <summary>
    /// Must stay at least 30 characters long, because the test also takes its first 30 as a middle
    /// case.
    /// </summary>
    private const string Long = "柜台的玻璃板下压着一张发黄的药方，是苏婉清父亲的笔迹。安神散性子温，可分量要拿捏好：一副分三晚吃，睡得踏实；一口气吃下去，人就像被水泡过的棉花，站都站不稳。";

    [Theory]
    [InlineData("Templates/StoryUI/Printer", "Box/Message")]
    [InlineData("Templates/StoryUI/Printer", "Box/NamePlate/Name")]
    [InlineData("Templates/Story/Choices", "Prototypes/Choice/Label")]
    public void The_check_shows_as_many_lines_as_the_built_screen(string template, string path)
    {
        // Needs real fonts on the machine. Without them the test fails with the text in missing
        // and is not skipped.
        var measurer = MachineFonts.Measurer(out var missing);
        Assert.True(measurer != null, missing);
        var context = new CheckContext(Repo.Content, new CheckOptions { ComponentAssemblies = new[] { Velmarsh.Samples.SampleComponents.Assembly } });
        var store = context.Store;
        var box = TextBox.Find(context, TemplateTree.Read(context, template + ".json")!, path, "the box")!;
        // Saved before anything is replaced, so the finally block can restore both even when
        // building or laying out throws.
        var previous = (ResourceStore.Default, TextMeasurers.Current);
        using var host = new HeadlessHost();
        try
        {
            ResourceStore.Default = store;
            TextMeasurers.Current = measurer;
            var root = store.Load<ObjectTemplate>(template)!.Instantiate();
            var node = root.Transform.Find(path)!.SceneObject;
            node.SetActive(true);
            // An object under an inactive parent stays inactive, so the whole chain up to the root
            // is switched on before the frame runs.
            for (var p = node.Transform.Parent; p != null; p = p.Parent) p.SceneObject.SetActive(true);
            var text = node.GetComponent<Text>()!;
            host.StepFrame();

            foreach (var value in new[] { "短", Long[..30], Long })
            {
                text.Value = value;
                // Shown is the number of lines that are visible, not the number the text needs, so
                // a text that is cut must agree as well.
                Assert.Equal(text.GetLayout().Lines.Count, box.Fit(value, measurer).Shown);

            }
        }
        finally
        {
            (ResourceStore.Default, TextMeasurers.Current) = previous;
        }
    }
}

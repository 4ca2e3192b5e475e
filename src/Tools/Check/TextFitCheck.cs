using Velmarsh.Engine.Text;
using Velmarsh.Story.BuiltinCommands;
using Velmarsh.Story.Scripts;
using Velmarsh.Story.UI;

namespace Velmarsh.Tools.Check;

/// <summary>
/// Lays every line of dialogue, every choice and every name plate of the scripts out in the box the
/// game shows it in (the printer's message and name, the choice button's label: sizes from the
/// game's screen templates, fonts from this machine's chain) and reports text the box would cut.
/// Text filled in at run time is measured as written.
/// </summary>
internal sealed class TextFitCheck(CheckContext context)
{
    public void Run()
    {
        var printer = context.Screens.Of<RevealableTextPrinter>();
        var choices = context.Screens.Of<ChoiceHandler>();
        var message = printer == null ? null : TextBox.Find(context, printer.Template, printer.Managed.Reference(nameof(RevealableTextPrinter.MessageText)), "the dialogue box");
        var name = printer == null ? null : TextBox.Find(context, printer.Template, printer.Managed.Reference(nameof(RevealableTextPrinter.AuthorNameText)), "the name plate");
        var choice = choices == null ? null : ChoiceLabel(choices);
        if (message == null && name == null && choice == null) return;

        string? missing = null;
        var measurer = context.Options.TextMeasurer ?? MachineFonts.Measurer(out missing);
        if (measurer == null)
        {
            context.Problem((printer ?? choices)!.Template.File, 0, $"text fit cannot be judged: {missing}");
            return;
        }
        foreach (var script in context.Scripts.Values)
        {
            var authors = new HashSet<string>(StringComparer.Ordinal);
            foreach (var line in script.Lines)
            {
                if (line is GenericTextLine { HasText: true } text)
                {
                    var printed = string.Concat(text.Parts.OfType<PrintTextPart>().Select(p => p.Text.Text));
                    Check(script, text, 0, message, printed, measurer);
                    if (text.Author is { } author && authors.Add(author)) Check(script, text, 0, name, author, measurer);
                }
                foreach (var part in line.Parts)
                {
                    if (part is CommandPart { Command: ChoiceCommand c } command && ScriptCheck.Literal(c.Text) is { } label)
                        Check(script, line, command.Column, choice, label, measurer);
                }
            }
        }
    }

    // The label of the choice button the handler copies for each option.
    private TextBox? ChoiceLabel(Screen screen)
    {
        var prototype = screen.Managed.Reference(nameof(ChoiceHandler.ButtonPrototype));
        if (prototype == null || screen.Template.Find(prototype)?.Component<ChoiceButton>() is not { } button) return null;
        return TextBox.Find(context, screen.Template, button.Reference(nameof(ChoiceButton.Label)), "the choice button");
    }

    private void Check(Script script, ScriptLine line, int column, TextBox? box, string text, ITextMeasurer measurer)
    {
        if (box == null || text.Length == 0) return;
        var fit = box.Fit(text, measurer);
        if (fit.Fits) return;
        var verdict = fit.TooWide
            ? $"runs past the width of {box.What} ({box.Where}), which does not wrap"
            : $"needs {fit.Needed} lines in {box.What} ({box.Where}), which shows {fit.Shown}: the rest is cut";
        var what = box.What == "the name plate" ? $"the name '{text}'" : "the text";
        context.Add(ScriptCheck.At(script, line.LineIndex, column, $"{what} {verdict}"));
    }
}

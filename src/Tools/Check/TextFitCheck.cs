using Velmarsh.Engine.Text;
using Velmarsh.Game.Content;
using Velmarsh.Game.StoryUI;
using Velmarsh.Story.BuiltinCommands;
using Velmarsh.Story.Scripts;
using Velmarsh.Story.UI;

namespace Velmarsh.Tools.Check;

/// <summary>
/// Lays every line of dialogue, every choice and every name plate of the scripts, and every chapter
/// name of the chapter table, out in the box the game shows it in (the printer's message and name,
/// the choice button's label, the chapter card's number and title: sizes from the game's screen
/// templates, fonts from this machine's chain) and reports text the box would cut. Text filled in
/// at run time is measured as written.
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
        var card = context.Screens.Of<ChapterCard>();
        var number = card == null ? null : TextBox.Find(context, card.Template, card.Managed.Reference(nameof(ChapterCard.m_Number)), "the chapter card's number");
        var title = card == null ? null : TextBox.Find(context, card.Template, card.Managed.Reference(nameof(ChapterCard.m_Title)), "the chapter card's title");
        if (message == null && name == null && choice == null && number == null && title == null) return;

        string? missing = null;
        var measurer = context.Options.TextMeasurer ?? MachineFonts.Measurer(out missing);
        if (measurer == null)
        {
            context.Problem((printer ?? choices ?? card)!.Template.File, 0, $"text fit cannot be judged: {missing}");
            return;
        }
        foreach (var (i, chapter) in context.Tables.Rows<ChapterTable>(out var chapters))
        {
            var (chapterNumber, chapterTitle) = ChapterCard.Split(chapter.Name);
            var line = chapters!.LineOf(i, nameof(ChapterTable.Name));
            foreach (var (box, text) in new[] { (number, chapterNumber), (title, chapterTitle) })
                if (Verdict(box, text, measurer) is { } verdict)
                    context.Problem(chapters.File, line, $"{chapters.PathOf(i, nameof(ChapterTable.Name))}: '{text}' {verdict}");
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
        if (Verdict(box, text, measurer) is not { } verdict) return;
        var what = box!.What == "the name plate" ? $"the name '{text}'" : "the text";
        context.Add(ScriptCheck.At(script, line.LineIndex, column, $"{what} {verdict}"));
    }

    // What is wrong with the text in the box; null when it fits (or there is no box or no text).
    private static string? Verdict(TextBox? box, string text, ITextMeasurer measurer)
    {
        if (box == null || text.Length == 0) return null;
        var fit = box.Fit(text, measurer);
        if (fit.Fits) return null;
        return fit.TooWide
            ? $"runs past the width of {box.What} ({box.Where}), which does not wrap"
            : $"needs {fit.Needed} lines in {box.What} ({box.Where}), which shows {fit.Shown}: the rest {(fit.RunsBelow ? "runs below it" : "is cut")}";
    }
}

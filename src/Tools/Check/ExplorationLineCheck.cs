using System.Text.Json;
using Velmarsh.Story.BuiltinCommands;
using Velmarsh.Story.Scripts;

namespace Velmarsh.Tools.Check;

/// <summary>
/// Checks that a script which shows an exploration screen holds, at the line index each of the
/// screen's tappable objects continues it from, the start of that object's passage.
/// </summary>
/// <remarks>
/// A tap plays the script that is playing from a fixed 0-based physical line index (blank and
/// comment lines count; the player skips to the next playable line from there). The line "holds
/// the passage" when it is the passage's label, or its first playable line: the nearest line above
/// it that is neither blank nor a comment is a label, or ends in a jump or a stop the story never
/// runs on from. A blank or comment line, a line past the end and a line in the middle of another
/// passage all let a tap play something that is not its own.
/// </remarks>
internal sealed class ExplorationLineCheck(CheckContext context)
{
    /// <summary>The line index each exploration button class continues the script from.</summary>
    public static readonly IReadOnlyDictionary<string, int> FixedLines = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["ExploreClickNone"] = 4, ["ExploreShelve"] = 4, ["ExploreDesk"] = 5, ["ExploreCloset"] = 12,
        ["ExploreSpiritTablet"] = 14, ["ExploreFace"] = 20, ["ExploreWallSpace"] = 23, ["ExploreFile"] = 30,
        ["ExploreClothes"] = 40, ["Ex11_Button_First"] = 128, ["Ex11_Button_Sencond"] = 137,
        ["Ex12_Button_First"] = 171, ["Ex12_Button_Sencond"] = 162, ["ExploreDifferent"] = 11,
    };

    /// <summary>The button class whose line is its template field <see cref="LineField"/> (-1, the default, is no line).</summary>
    public const string ButtonWithField = "ExploreButton";

    public const string LineField = "LineIndex";

    /// <summary>A tappable object of a screen: its class, the line it continues from, and where the template sets it.</summary>
    private sealed record Tappable(string Class, int LineIndex, string Where);

    public void Run()
    {
        var tappables = new Dictionary<Screen, List<Tappable>>();
        foreach (var script in context.Scripts.Values.OrderBy(s => s.Name, StringComparer.Ordinal))
        {
            var checkedScreens = new HashSet<Screen>();
            foreach (var line in script.Lines)
            {
                if (line is not CommandLine { Command: ShowUICommand show } command) continue;
                if (ScriptCheck.Literal(show.Name)?.Trim() is not { Length: > 0 } name || context.Screens.Find(name) is not { } screen) continue;
                if (!checkedScreens.Add(screen)) continue;
                if (!tappables.TryGetValue(screen, out var list)) tappables[screen] = list = Tappables(screen).ToList();
                foreach (var tappable in list.DistinctBy(t => (t.Class, t.LineIndex)))
                    Check(script, command, name, tappable);
            }
        }
    }

    private IEnumerable<Tappable> Tappables(Screen screen)
    {
        var tree = screen.Template;
        foreach (var node in tree.Nodes)
        {
            foreach (var component in node.Components)
            {
                if (ClassOf(component.Type) is not { } cls) continue;
                var where = $"{tree.File}:{tree.LineOf(node, component)}";
                if (cls != ButtonWithField) yield return new Tappable(cls, FixedLines[cls], where);
                else if (component.Field(LineField) is { ValueKind: JsonValueKind.Number } v && v.TryGetInt32(out var index) && index != -1)
                    yield return new Tappable(cls, index, $"{tree.File}:{tree.Lines.LineOf(component.FieldAt(LineField))}");
            }
        }
    }

    // The exploration class a component type is or derives from.
    private static string? ClassOf(Type? type)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (FixedLines.ContainsKey(t.Name) || t.Name == ButtonWithField) return t.Name;
        return null;
    }

    private void Check(Script script, CommandLine show, string screenName, Tappable tap)
    {
        var what = $"a tap on {tap.Class} ({screenName}, {tap.Where}) plays this script from line index {tap.LineIndex} (line {tap.LineIndex + 1})";
        var line = script.GetLine(tap.LineIndex);
        if (line == null)
        {
            context.Add(ScriptCheck.At(script, show.LineIndex, 0, $"{what}, past the script's {script.LineCount} lines: the passage for it is missing"));
            return;
        }
        var fault = line switch
        {
            LabelLine or ErrorLine => null, // an error line is reported by the parser
            EmptyLine => "is blank",
            CommentLine => "is a comment",
            _ => StartsPassage(script, tap.LineIndex, out var enclosing) ? null
                : enclosing != null ? $"is inside the passage '# {enclosing.Label}' (line {enclosing.LineIndex + 1})" : "is inside the script's opening lines, under no label",
        };
        if (fault == null) return;
        context.Add(ScriptCheck.At(script, tap.LineIndex, 0,
            $"{what}; the line {fault}, so the tap plays on from what follows. Start its passage (a label, or the line right under one) here"));
    }

    /// <summary>
    /// Whether a playable line is its passage's first: the nearest line above that is neither blank
    /// nor a comment is a label, or a line the story never runs on from (its last part an
    /// unconditional <c>@goto</c>, <c>@stop</c> or <c>@return</c>).
    /// </summary>
    private static bool StartsPassage(Script script, int lineIndex, out LabelLine? enclosing)
    {
        var first = true;
        enclosing = null;
        for (var i = lineIndex - 1; i >= 0; i--)
        {
            switch (script.Lines[i])
            {
                case EmptyLine or CommentLine: continue;
                case LabelLine label:
                    enclosing = label;
                    return first;
                case var line when first && EndsFlow(line): return true;
                default:
                    first = false;
                    continue;
            }
        }
        return false;
    }

    private static bool EndsFlow(ScriptLine line) =>
        line.Parts.Count > 0 && line.Parts[^1] is CommandPart { Command: GotoCommand or StopCommand or ReturnCommand } end && end.Command.Condition == null;
}

/*
 * Loads the scripts into a dictionary held by the check context, then walks their commands and
 * reports the ones that point at nothing. Parsing ends before any command is checked, because a
 * jump may name a script that is read later. CheckCommand picks a checker by the command's type
 * and leaves the rest to ScriptAssets, which looks for pictures and clips. Table ids are compared
 * with the rows in the context's tables, so these must be filled before Run; an absent table makes
 * its ids pass unchecked. Findings go to the context as problems with 1-based positions, built by
 * At.
 */
using Velmarsh.Game.Ads;
using Velmarsh.Game.Content;
using Velmarsh.Game.Game;
using Velmarsh.Story.BuiltinCommands;
using Velmarsh.Story.Commands;
using Velmarsh.Story.Playback;
using Velmarsh.Story.Scripts;

namespace Velmarsh.Tools.Check;

/// <summary>
/// Parses every story script with the commands the game registers, then checks what the lines
/// point at: jump targets, the table rows the game's commands name, the managed screens shown and
/// hidden, and the analytics events sent. Runs after the table check.
/// </summary>
internal sealed class ScriptCheck(CheckContext context)
{
    private const string Folder = "Scripts";

    /// <summary>
    /// The context's own dictionary rather than a private one: what Parse stores here is what other
    /// users of the context see.
    /// </summary>
    private readonly Dictionary<string, Script> _scripts = context.Scripts;
    private readonly ScriptAssets _assets = new(context);

    public void Run()
    {
        // Not recursive, in step with FileOf, which places a script directly in the folder.
        foreach (var path in context.Files(Folder, "*" + ScriptSource.Extension, recursive: false)) Parse(path);
        // Tested against the parsed scripts, not the disk, so a required file that Parse turned
        // away for its name counts as missing too.
        foreach (var name in context.Options.RequiredScripts)
        {
            if (!_scripts.ContainsKey(name))
                context.Problem(FileOf(name), 0, "missing: this script is played by name");
        }
        // The checks below must not add scripts: changing the dictionary during this loop would
        // make the enumeration throw.
        foreach (var script in _scripts.Values)
        {
            foreach (var line in script.Lines)
            {
                foreach (var part in line.Parts)
                    if (part is CommandPart command) CheckCommand(script, command);
            }
        }
    }

    internal static string FileOf(string scriptName) => $"{Folder}/{scriptName}{ScriptSource.Extension}";

    private void Parse(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var file = context.Relative(path);
        context.Report.CountChecked("scripts");
        if (!ScriptSource.IsValidName(name))
        {
            context.Problem(file, 0, "the game cannot load a script of this name (letters, digits, '_', '-' and inner '.' only)");
            return;
        }
        // Errors do not stop the script from being stored below. Its readable commands are still
        // checked, and jumps to it from other scripts do not raise a second, misleading "there is
        // no script".
        var result = ScriptParser.ParseFile(path, context.Commands);
        foreach (var error in result.Errors)
        {
            // The parser's line and column are passed on unchanged; only positions taken from
            // command parts go through At, which adds one.
            context.Add(new ContentProblem(file, error.LineNumber, error.ColumnNumber, error.Message)
            {
                Excerpt = error.Excerpt,
            });
        }
        _scripts[name] = result.Script;
    }

    private void CheckCommand(Script script, CommandPart part)
    {
        switch (part.Command)
        {
            case GotoCommand c: Target(script, part, Literal(c.Target) ?? ""); break;
            case GosubCommand c: Target(script, part, Literal(c.Target) ?? ""); break;
            // A choice need not jump, so a missing, computed or blank goto is no fault. The guard
            // then fails and the command drops to the default case, where ScriptAssets has no rule
            // for choices and returns null.
            case ChoiceCommand c when Literal(c.Goto) is { } target && target.Trim().Length > 0: Target(script, part, target); break;
            case CommandGetKeyword c: Row<KeywordTable>(script, part, c.KeyWordId, "keyword"); break;
            case CommandUnlockCharacter c: Row<RoleTable>(script, part, c.CharacterId, "role"); break;
            case CommandSetChapterId c: Row<ChapterTable>(script, part, c.ChapterId, "chapter"); break;
            case ShowUICommand c: ScreenName(script, part, c.Name); break;
            case HideUICommand c: ScreenName(script, part, c.Name); break;
            case SaveCg c: Event(script, part, c.id); break;
            default:
                if (_assets.Problem(part.Command) is { } problem) Problem(script, part, $"@{part.Command.CommandName}: {problem}");
                break;
        }
    }

    /// <summary>The written text of a parameter; null when it is missing or filled in at run time.</summary>
    internal static string? Literal(StringParameter? parameter) =>
        parameter is { HasValue: true, IsDynamic: false } && parameter.TryGetValue(out var value) ? value : null;

    /// <summary>
    /// A null script name stands for the script being checked, and a null label means there is no
    /// label to verify. Reports at most one problem per jump.
    /// </summary>
    private void Target(Script script, CommandPart part, string target)
    {
        if (!GotoTarget.TryParse(target, out var scriptName, out var label))
        {
            Problem(script, part, $"'{target}' is not a jump target (write .Label, Script.Label or Script)");
            return;
        }
        if (scriptName != null && !_scripts.ContainsKey(scriptName))
        {
            // Helps when the dot was forgotten: 'Ending' alone is read as a script name, so if
            // this script has a label Ending, the message suggests '.Ending'.
            var hint = label == null && script.HasLabel(scriptName) ? $" (for the label of this script write .{scriptName})" : "";
            Problem(script, part, $"cannot jump to '{target}': there is no script {FileOf(scriptName)}{hint}");
            return;
        }
        // The indexer cannot fail here, since the test above has returned for unknown names.
        var targetScript = scriptName == null ? script : _scripts[scriptName];
        if (label != null && !targetScript.HasLabel(label))
        {
            // A script may also name itself in full, as in 'Intro.Start' inside Intro. Comparing
            // the objects words that case like '.Start'.
            var where = ReferenceEquals(targetScript, script) ? "this script has" : $"script '{targetScript.Name}' has";
            Problem(script, part, $"cannot jump to '{target}': {where} no label '{label}'");
        }
    }

    /// <summary>A literal id must name a row of the table; ids computed at run time cannot be checked here.</summary>
    private void Row<T>(Script script, CommandPart part, IntegerParameter? id, string what) where T : BaseTable
    {
        // Passes over a parameter that is absent, computed at run time or without a value.
        if (id is not { IsDynamic: false } || !id.TryGetValue(out var value)) return;
        var table = context.Tables.Get<T>();
        // A table that did not load is the table check's concern; going on would report each id
        // that names it.
        if (table == null || table.Ids.Contains(value)) return;
        Problem(script, part, $"@{part.Command.CommandName} {value}: {what} {value} is not in {table.Name} ({table.File})");
    }

    private void ScreenName(Script script, CommandPart part, StringParameter name)
    {
        // The name is trimmed before the look-up, and a blank or computed one is skipped. Find
        // compares by exact case, so the message lists the known names to show a near miss.
        if (Literal(name)?.Trim() is not { Length: > 0 } screen || context.Screens.Find(screen) != null) return;
        Problem(script, part, $"@{part.Command.CommandName} {screen}: the game builds no managed screen of this name ({string.Join(", ", context.Screens.Names)})");
    }

    private void Event(Script script, CommandPart part, IntegerParameter? id)
    {
        // The cast accepts any number, defined or not, so IsDefined makes the actual decision. In
        // the message, the D format prints the highest member as a number instead of its name.
        if (id is not { IsDynamic: false } || !id.TryGetValue(out var value) || Enum.IsDefined((StatsManager.EventID)value)) return;
        Problem(script, part, $"@{part.Command.CommandName} {value}: no analytics event has number {value} (0-{Enum.GetValues<StatsManager.EventID>().Max():D})");
    }

    private void Problem(Script script, CommandPart part, string message) => context.Add(At(script, part.LineIndex, part.Column, message));

    /// <summary>A problem at a line of a script (0-based line index and column), with the line and a caret under the column.</summary>
    internal static ContentProblem At(Script script, int lineIndex, int column, string message)
    {
        var line = script.GetLine(lineIndex);
        return new ContentProblem(FileOf(script.Name), lineIndex + 1, column + 1, message)
        {
            Excerpt = line == null ? null : $"{line.Text}\n{Caret(line.Text, column)}",
        };
    }

    // the parser's own caret logic, through an error built for the purpose
    private static string Caret(string sourceLine, int column) =>
        new ScriptError("", 0, column, ScriptErrorKind.Syntax, "", sourceLine).CaretLine;
}

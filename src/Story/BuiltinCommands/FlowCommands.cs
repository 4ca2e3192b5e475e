/*
 * Carries out the flow commands of a script: waiting, jumping, calling and returning, setting
 * variables, offering choices, and showing or hiding UIs. Each command reads its parameters in
 * ExecuteAsync and hands the work to the script player or another engine service, so dynamic
 * parameters must be resolved before that call. GosubCommand and ReturnCommand work as a pair
 * through the return spots held by the player: one pushes a spot, the other pops it and jumps
 * there. WaitTimeParameter turns the text of a wait into a WaitTime, which WaitCommand uses to
 * choose between input and seconds.
 */
using System.Globalization;
using Velmarsh.Story.Commands;
using Velmarsh.Story.Expressions;
using Velmarsh.Story.Playback;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.Scripts;
using Velmarsh.Story.State;

namespace Velmarsh.Story.BuiltinCommands;

/// <summary>How long <c>@wait</c> waits: seconds of engine time, or until the player's input.</summary>
public readonly record struct WaitTime(bool ForInput, float Seconds);

/// <summary>A wait: a number of seconds (<c>1.5</c>) or <c>i</c> / <c>input</c> for the player's input.</summary>
public sealed class WaitTimeParameter : ScalarParameter<WaitTime>
{
    /// <summary>
    /// Goes into the base class's message for text mixed with an expression, capitalised there. A
    /// literal that fails to parse gets the error set in TryParseLiteral instead.
    /// </summary>
    internal override string ValueDescription => "seconds or i";

    /// <inheritdoc />
    protected override bool TryParseLiteral(string text, out WaitTime value, out string? error)
    {
        // Literals reach this method at parse time, and results of expressions reach it through
        // TryConvert as text, so both obey the same rules.
        var trimmed = text.Trim();
        error = null;
        // Tested before the number; the zero seconds stored with it are not read, because
        // WaitCommand looks at ForInput first.
        if (trimmed.Equals("i", StringComparison.OrdinalIgnoreCase) || trimmed.Equals("input", StringComparison.OrdinalIgnoreCase))
        {
            value = new WaitTime(true, 0f);
            return true;
        }
        // The invariant culture makes 1.5 mean the same on every machine. Parsing alone would
        // accept NaN and Infinity, hence the finite check. So 0 and 1e1 (ten seconds) pass, while
        // -1 and 1,5 are refused.
        if (float.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && float.IsFinite(seconds) && seconds >= 0)
        {
            value = new WaitTime(false, seconds);
            return true;
        }
        value = default;
        error = $"'{text}' is neither a number of seconds nor i (wait for input)";
        return false;
    }
}

/// <summary>Waits: <c>@wait 1.5</c> (seconds) or <c>@wait i</c> (the player's input). Skip mode passes it.</summary>
[CommandAlias("wait"), Documentation("Waits a number of seconds, or for the player's input with i.")]
public sealed class WaitCommand : StoryCommand
{
    /// <summary>How long.</summary>
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Seconds to wait, or i to wait for the player's input.")]
    public WaitTimeParameter Time = new();

    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token)
    {
        // Value throws when the parameter is empty or still holds an unresolved expression. The
        // task is returned without being awaited here; ShouldWait tells whether the player waits
        // for it.
        var time = Time.Value;
        return time.ForInput ? Player.WaitForInputAsync(token) : Player.WaitSecondsAsync(time.Seconds, token);
    }
}

/// <summary>Jumps: <c>@goto .警局</c>, <c>@goto 第二章.开始</c> or <c>@goto 第二章</c>.</summary>
[CommandAlias("goto"), Documentation("Goes on at a label: .Label in this script, Script.Label, or Script for its first line.")]
public sealed class GotoCommand : StoryCommand
{
    /// <summary>The target.</summary>
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Where to go: .Label, Script.Label or Script.")]
    public StringParameter Target = new();

    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token) => Player.GotoAsync(Target.Value, PlaybackSpot);
}

/// <summary>Jumps and comes back at <c>@return</c>: <c>@gosub .回忆</c>.</summary>
[CommandAlias("gosub"), Documentation("Goes to a label like @goto; @return comes back to the line after this one.")]
public sealed class GosubCommand : StoryCommand
{
    /// <summary>The target.</summary>
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Where to go: .Label, Script.Label or Script.")]
    public StringParameter Target = new();

    /// <inheritdoc />
    public override async Task ExecuteAsync(CancellationToken token)
    {
        // Player looks the service up on each read; the local keeps the push and the pop on one
        // and the same player across the await.
        var player = Player;
        var back = AfterThis(player);
        player.PushReturnSpot(back);
        if (!await player.GotoAsync(Target.Value, PlaybackSpot)) player.TryPopReturnSpot(out _);
    }

    /// <summary>
    /// Finds the spot just past this command: the next part of the same line, or the start of the
    /// next line when this is the last part.
    /// </summary>
    private PlaybackSpot AfterThis(ScriptPlayer player)
    {
        var spot = PlaybackSpot;
        // Looks up the script this command stands in by name, and falls back to the one being
        // played when the manager or the loaded script is not found.
        var script = StoryEngine.GetService<ScriptManager>()?.GetLoadedScript(spot.ScriptName) ?? player.PlayedScript;
        // A missing script or line counts as 0 parts, which leads to the next line below.
        var parts = script?.GetLine(spot.LineIndex)?.Parts.Count ?? 0;
        return spot.InlineIndex + 1 < parts ? spot with { InlineIndex = spot.InlineIndex + 1 } : new PlaybackSpot(spot.ScriptName, spot.LineIndex + 1, 0);
    }
}

/// <summary>Goes back to the line after the last <c>@gosub</c>.</summary>
[CommandAlias("return"), Documentation("Goes back to where the last @gosub left off.")]
public sealed class ReturnCommand : StoryCommand
{
    /// <inheritdoc />
    public override async Task ExecuteAsync(CancellationToken token)
    {
        var player = Player;
        if (!player.TryPopReturnSpot(out var spot))
        {
            LogError("there is no @gosub to return to.");
            return;
        }
        var script = await Service<ScriptManager>().LoadScriptAsync(spot.ScriptName);
        if (script is null) return;
        player.JumpTo(script, spot.LineIndex, spot.InlineIndex);
    }
}

/// <summary>Sets variables: <c>@set 勇气 = 勇气 + 1; 去过警局 = true</c>. All assignments apply, or none when one fails.</summary>
[CommandAlias("set"), Documentation("Sets story variables from expressions; several assignments are separated by ';'.")]
public sealed class SetCommand : StoryCommand
{
    /// <summary>The assignments.</summary>
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, RestOfLineParameter, Documentation("Assignments such as a = 1; b = a + 2.")]
    public AssignmentListParameter Assignments = new();

    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token)
    {
        // An ExpressionException becomes an error line at this command and the task still
        // completes normally; other exceptions pass through to the caller.
        try { Assignments.Value.Execute(Service<CustomVariableManager>()); }
        catch (ExpressionException e) { LogError(e.Message); }
        return Task.CompletedTask;
    }
}

/// <summary>Stops playback.</summary>
[CommandAlias("stop"), Documentation("Stops the script.")]
public sealed class StopCommand : StoryCommand
{
    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token)
    {
        Player.Stop();
        return Task.CompletedTask;
    }
}

/// <summary>Offers a choice: <c>@choice "去警局" goto:.警局 set:"去过警局 = true"</c>. After a run of choices the script waits for a pick.</summary>
[CommandAlias("choice"), Documentation("Offers a choice button; the script waits after the last of consecutive choices until one is picked.")]
public sealed class ChoiceCommand : StoryCommand
{
    /// <summary>Button text.</summary>
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Text of the button.")]
    public StringParameter Text = new();

    /// <summary>Jump target.</summary>
    [ParameterAlias("goto"), Documentation("Where the story goes when picked: .Label, Script.Label or Script. Default: on below the choices.")]
    public StringParameter Goto = new();

    /// <summary>Assignments.</summary>
    [ParameterAlias("set"), Documentation("Assignments run when picked, e.g. \"去过警局 = true\".")]
    public AssignmentListParameter Set = new();

    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token)
    {
        // A missing, empty or blank goto: becomes null, meaning no jump target; otherwise the
        // spaces around the target are removed.
        var target = Goto.TryGetValue(out var g) && g.Trim().Length > 0 ? g.Trim() : null;
        // Only registers the option and finishes at once, so that following choices can be added
        // too. The assignments are handed over without being run, as they belong to the pick.
        Player.AddChoice(new ChoiceOption(Text.Value, target, Set.HasValue ? Set.Value : null, PlaybackSpot));
        return Task.CompletedTask;
    }
}

/// <summary>Shows a managed UI by name: <c>@showUI MapPanel fade:0.3</c>.</summary>
[CommandAlias("showUI"), Documentation("Shows a managed UI by name.")]
public sealed class ShowUICommand : StoryCommand
{
    /// <summary>UI name.</summary>
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Name of the managed UI.")]
    public StringParameter Name = new();

    /// <summary>Fade time.</summary>
    [ParameterAlias("fade"), Documentation("Seconds of the fade. Default 0.")]
    public DecimalParameter Fade = new();

    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token) => Service<IUIVisibility>().ChangeVisibilityAsync(Name.Value.Trim(), true, Fade.GetValueOrDefault(0f), token);
}

/// <summary>Hides a managed UI by name: <c>@hideUI MapPanel</c>.</summary>
[CommandAlias("hideUI"), Documentation("Hides a managed UI by name.")]
public sealed class HideUICommand : StoryCommand
{
    /// <summary>UI name.</summary>
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Name of the managed UI.")]
    public StringParameter Name = new();

    /// <summary>Fade time.</summary>
    [ParameterAlias("fade"), Documentation("Seconds of the fade. Default 0.")]
    public DecimalParameter Fade = new();

    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token) => Service<IUIVisibility>().ChangeVisibilityAsync(Name.Value.Trim(), false, Fade.GetValueOrDefault(0f), token);
}

using Velmarsh.Story.Commands;
using Velmarsh.Story.Expressions;
using Velmarsh.Story.Playback;
using Velmarsh.Story.Scripts;
using Velmarsh.Story.State;

namespace Velmarsh.Story.BuiltinCommands;

/// <summary>
/// Starts a conditional block: <c>@if 勇气 &gt; 2</c> … <c>@elseif …</c> … <c>@else</c> … <c>@endif</c>.
/// Blocks nest. A condition that cannot be evaluated counts as false (and is logged).
/// </summary>
[CommandAlias("if"), Documentation("Plays the lines below only when the condition holds; ends at @endif, with optional @elseif and @else branches.")]
public sealed class IfCommand : StoryCommand
{
    /// <summary>The condition.</summary>
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, RestOfLineParameter, Documentation("The condition, e.g. 勇气 > 2 and 去过警局.")]
    public ExpressionParameter Expression = new();

    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token)
    {
        if (ConditionalBlocks.Holds(Expression, this)) return Task.CompletedTask;
        var player = Player;
        if (ConditionalBlocks.ScriptOf(this, player) is not { } script) return Task.CompletedTask;
        for (var at = ConditionalBlocks.NextBranch(script, PlaybackSpot.LineIndex); at >= 0; at = ConditionalBlocks.NextBranch(script, at))
        {
            if (ConditionalBlocks.CommandAt(script, at) is ElseIfCommand elseIf)
            {
                if (!ConditionalBlocks.Holds(elseIf.Expression, elseIf)) continue;
            }
            player.JumpTo(script, at + 1);
            return Task.CompletedTask;
        }
        LogError("the block has no @endif; the rest of the script is skipped.");
        player.JumpTo(script, script.LineCount);
        return Task.CompletedTask;
    }
}

/// <summary>Another branch of an <c>@if</c> block: <c>@elseif 勇气 &gt; 0</c>.</summary>
[CommandAlias("elseif"), Documentation("A further branch of an @if block, taken when the branches above were not and its condition holds.")]
public sealed class ElseIfCommand : StoryCommand
{
    /// <summary>The condition.</summary>
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, RestOfLineParameter, Documentation("The condition.")]
    public ExpressionParameter Expression = new();

    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token) => ConditionalBlocks.LeaveBlock(this);
}

/// <summary>The last branch of an <c>@if</c> block.</summary>
[CommandAlias("else"), Documentation("The branch of an @if block taken when no branch above was.")]
public sealed class ElseCommand : StoryCommand
{
    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token) => ConditionalBlocks.LeaveBlock(this);
}

/// <summary>Ends an <c>@if</c> block.</summary>
[CommandAlias("endif"), Documentation("Ends an @if block.")]
public sealed class EndIfCommand : StoryCommand
{
    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token) => Task.CompletedTask;
}

internal static class ConditionalBlocks
{
    public static bool Holds(ExpressionParameter expression, StoryCommand command)
    {
        // Only ExpressionException is turned into false; other exceptions reach the caller.
        try { return expression.Value.EvaluateBoolean(Velmarsh.Story.Runtime.StoryEngine.GetRequiredService<CustomVariableManager>()); }
        catch (ExpressionException e)
        {
            ScriptPlayer.LogAt(command.PlaybackSpot, $"@{command.CommandName}: {e.Message}; the condition counts as false.");
            return false;
        }
    }

    /// <summary>
    /// The command's line index is only meaningful in its own script, so that one is looked up by
    /// name before falling back to the script being played.
    /// </summary>
    public static Script? ScriptOf(StoryCommand command, ScriptPlayer player) =>
        Velmarsh.Story.Runtime.StoryEngine.GetService<ScriptManager>()?.GetLoadedScript(command.PlaybackSpot.ScriptName) ?? player.PlayedScript;

    public static Command? CommandAt(Script script, int line) => script.GetLine(line) is CommandLine c ? c.Command : null;

    // the next @elseif/@else/@endif of the block whose branch starts at 'line'; -1 when there is none
    public static int NextBranch(Script script, int line)
    {
        var depth = 0;
        for (var i = line + 1; i < script.LineCount; i++)
        {
            switch (CommandAt(script, i))
            {
                case IfCommand:
                    depth++;
                    break;
                case EndIfCommand when depth == 0:
                    return i;
                case EndIfCommand:
                    depth--;
                    break;
                case ElseIfCommand or ElseCommand when depth == 0:
                    return i;
            }
        }
        return -1;
    }

    // reached the end of a branch that was taken: go on after the block's @endif
    public static Task LeaveBlock(StoryCommand command)
    {
        var player = Velmarsh.Story.Runtime.StoryEngine.GetRequiredService<ScriptPlayer>();
        if (ScriptOf(command, player) is not { } script) return Task.CompletedTask;
        var at = command.PlaybackSpot.LineIndex;
        while ((at = NextBranch(script, at)) >= 0 && CommandAt(script, at) is not EndIfCommand) { }
        if (at < 0)
        {
            ScriptPlayer.LogAt(command.PlaybackSpot, $"@{command.CommandName}: the block has no @endif; the rest of the script is skipped.");
            at = script.LineCount - 1;
        }
        player.JumpTo(script, at + 1);
        return Task.CompletedTask;
    }
}

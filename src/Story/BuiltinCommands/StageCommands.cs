/*
 * Checks and tidies the parameters of the stage commands, then passes them to the IStageView
 * service, which does the showing, moving and hiding. Names are trimmed, and a fade or move time
 * that is left out counts as 0 seconds. ShowCharacterCommand and MoveCharacterCommand both read
 * pos: through StagePositions, so they accept the same forms. Input that these checks refuse, or a
 * character the view does not find, gives an error line at the command's spot rather than an
 * exception.
 */
using System.Numerics;
using Velmarsh.Story.Commands;
using Velmarsh.Story.Runtime;

namespace Velmarsh.Story.BuiltinCommands;

/// <summary>Shows a background: <c>@back 雨夜街道 fade:1</c>; <c>@back none</c> removes it.</summary>
[CommandAlias("back"), Documentation("Shows a background picture, cross-fading from the one before; 'none' removes it.")]
public sealed class BackgroundCommand : StoryCommand
{
    /// <summary>The picture.</summary>
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Resource name of the background, or none.")]
    public StringParameter Resource = new();

    /// <summary>Fade time.</summary>
    [ParameterAlias("fade"), Documentation("Seconds of the cross-fade. Default 0.")]
    public DecimalParameter Fade = new();

    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token)
    {
        var resource = Resource.Value.Trim();
        // Blank text counts as none, and the word matches in any letter case, so a picture called
        // "none" cannot be shown by this command.
        var none = resource.Length == 0 || resource.Equals("none", StringComparison.OrdinalIgnoreCase);
        // Null stands for no background; removal goes through the same call and so takes the fade
        // time too.
        return Service<IStageView>().ShowBackgroundAsync(none ? null : resource, Fade.GetValueOrDefault(0f), token);
    }
}

/// <summary>Shows a character or changes its pose: <c>@char 林警官.微笑 pos:0.3,0 fade:0.3</c>.</summary>
[CommandAlias("char"), Documentation("Shows a character sprite (id, optionally .pose), or changes the pose and position of one on the stage.")]
public sealed class ShowCharacterCommand : StoryCommand
{
    /// <summary>Id and pose.</summary>
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Character id, optionally followed by .pose, e.g. 林警官.微笑.")]
    public StringParameter IdAndPose = new();

    /// <summary>Position.</summary>
    [ParameterAlias("pos"), Documentation("Position as x,y fractions of the screen (0.5,0 = centred at the bottom). Default: where it stands, else the centre.")]
    public DecimalListParameter Position = new();

    /// <summary>Fade time.</summary>
    [ParameterAlias("fade"), Documentation("Seconds of the fade. Default 0.")]
    public DecimalParameter Fade = new();

    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token)
    {
        var text = IdAndPose.Value.Trim();
        // Only the first dot divides id from pose: "a.b.c" gives id "a" and pose "b.c", and "a"
        // alone gives a null pose.
        var dot = text.IndexOf('.');
        var id = dot < 0 ? text : text[..dot];
        var pose = dot < 0 ? null : text[(dot + 1)..];
        // Text that is blank or starts with a dot, such as ".微笑", leaves no id to show.
        if (id.Length == 0)
        {
            LogError("a character id is needed.");
            return Task.CompletedTask;
        }
        // False means the error is already logged. True with a null position means pos: was not
        // given, and the null goes on to the view.
        if (!StagePositions.TryRead(Position, this, out var position)) return Task.CompletedTask;
        // A trailing dot, as in "林警官.", leaves an empty pose, which is passed as null just like no
        // pose at all.
        return Service<IStageView>().ShowCharacterAsync(id, string.IsNullOrEmpty(pose) ? null : pose, position, Fade.GetValueOrDefault(0f), token);
    }
}

/// <summary>Moves a character: <c>@moveChar 林警官 pos:0.7,0 time:0.5</c>.</summary>
[CommandAlias("moveChar"), Documentation("Moves a character on the stage.")]
public sealed class MoveCharacterCommand : StoryCommand
{
    /// <summary>Id.</summary>
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Character id.")]
    public StringParameter Id = new();

    /// <summary>Position.</summary>
    [ParameterAlias("pos"), RequiredParameter, Documentation("Target position as x,y fractions of the screen.")]
    public DecimalListParameter Position = new();

    /// <summary>Duration.</summary>
    [ParameterAlias("time"), Documentation("Seconds the move takes. Default 0.")]
    public DecimalParameter Time = new();

    /// <inheritdoc />
    public override async Task ExecuteAsync(CancellationToken token)
    {
        // A move needs a target, so a null position also ends the command, although TryRead counts
        // it as success and logs nothing. The pattern unwraps the nullable vector into target.
        if (!StagePositions.TryRead(Position, this, out var position) || position is not { } target) return;
        // The view answers false when it has no such character; that is known only after the
        // await, so the error is logged then.
        if (!await Service<IStageView>().MoveCharacterAsync(Id.Value.Trim(), target, Time.GetValueOrDefault(0f), token))
            LogError($"character '{Id.Value}' is not on the stage.");
    }
}

/// <summary>Hides a character: <c>@hideChar 林警官 fade:0.3</c>.</summary>
[CommandAlias("hideChar"), Documentation("Hides a character.")]
public sealed class HideCharacterCommand : StoryCommand
{
    /// <summary>Id.</summary>
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Character id.")]
    public StringParameter Id = new();

    /// <summary>Fade time.</summary>
    [ParameterAlias("fade"), Documentation("Seconds of the fade. Default 0.")]
    public DecimalParameter Fade = new();

    /// <inheritdoc />
    public override async Task ExecuteAsync(CancellationToken token)
    {
        // As with a move, the view's false result is the only sign that the character is not on
        // the stage.
        if (!await Service<IStageView>().HideCharacterAsync(Id.Value.Trim(), Fade.GetValueOrDefault(0f), token))
            LogError($"character '{Id.Value}' is not on the stage.");
    }
}

/// <summary>Hides every character: <c>@hideAll fade:0.3</c>.</summary>
[CommandAlias("hideAll"), Documentation("Hides every character (the background stays).")]
public sealed class HideAllCharactersCommand : StoryCommand
{
    /// <summary>Fade time.</summary>
    [ParameterAlias("fade"), Documentation("Seconds of the fade. Default 0.")]
    public DecimalParameter Fade = new();

    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token) => Service<IStageView>().HideAllCharactersAsync(Fade.GetValueOrDefault(0f), token);
}

/// <summary>
/// Reads pos: with three outcomes: true with a position, true with null when the parameter is
/// absent, and false with null when the count of numbers is wrong.
/// </summary>
internal static class StagePositions
{
    // "x" or "x,y"; false (logged) for anything else
    public static bool TryRead(DecimalListParameter parameter, StoryCommand command, out Vector2? position)
    {
        position = null;
        // Absence is not an error here; each caller decides what a null position means.
        if (!parameter.HasValue) return true;
        var values = parameter.Value;
        if (values.Count is 1 or 2)
        {
            // "0.7" gives x 0.7 with the default height, and "0.7,0.2" sets both. The range is not
            // checked, so values below 0 or above 1 reach the view unchanged.
            position = new Vector2(values[0], values.Count == 2 ? values[1] : CharacterState.DefaultPosition.Y);
            return true;
        }
        Velmarsh.Story.Playback.ScriptPlayer.LogAt(command.PlaybackSpot, $"@{command.CommandName}: pos takes x or x,y, not {values.Count} numbers.");
        return false;
    }
}

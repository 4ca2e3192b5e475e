/*
 * Turns the script's four audio commands into single calls on the shared StoryAudioManager, which
 * owns the tracks, voices and fades; the commands keep only their parsed parameters. Resource
 * names are trimmed in the play and the stop commands alike, because the manager finds tracks by
 * exact name. Parameters left out take their defaults here, and an empty intro or group is passed
 * on as null. The returned task ends when the fade does, and WaitByDefault is false for all four.
 * Only the play commands hand on their token: cancelling it during a fade-in puts the track at its
 * full level at once.
 */
using Velmarsh.Story.Audio;
using Velmarsh.Story.Commands;

namespace Velmarsh.Story.BuiltinCommands;

/// <summary>Plays music: <c>@bgm 雨夜 volume:0.8 fade:1 loop:true intro:雨夜前奏 group:环境</c>.</summary>
[CommandAlias("bgm"), Documentation("Plays music; it replaces the music of its group (no group = the default group).")]
public sealed class PlayMusicCommand : StoryCommand
{
    /// <summary>The music.</summary>
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Resource name of the music.")]
    public StringParameter Resource = new();

    /// <summary>Volume.</summary>
    [ParameterAlias("volume"), Documentation("Volume 0..1. Default 1.")]
    public DecimalParameter Volume = new();

    /// <summary>Fade time.</summary>
    [ParameterAlias("fade"), Documentation("Seconds of the fade-in (and of the fade-out of the music it replaces). Default 0.")]
    public DecimalParameter Fade = new();

    /// <summary>Looping.</summary>
    [ParameterAlias("loop"), Documentation("Whether the music loops. Default true.")]
    public BooleanParameter Loop = new();

    /// <summary>Intro clip.</summary>
    [ParameterAlias("intro"), Documentation("A clip played once before the music starts.")]
    public StringParameter Intro = new();

    /// <summary>Group.</summary>
    [ParameterAlias("group"), Documentation("Music group; music of another group plays alongside.")]
    public StringParameter Group = new();

    /// <inheritdoc />
    public override bool WaitByDefault => false;

    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token) =>
        Service<StoryAudioManager>().PlayMusicAsync(Resource.Value.Trim(), Volume.GetValueOrDefault(1f), Fade.GetValueOrDefault(0f),
            Loop.GetValueOrDefault(true), Intro.GetValueOrDefault(string.Empty) is { Length: > 0 } intro ? intro : null,
            Group.GetValueOrDefault(string.Empty) is { Length: > 0 } group ? group : null, token);
}

/// <summary>Stops music: <c>@stopBgm</c> (all) or <c>@stopBgm 雨夜 fade:1</c>.</summary>
[CommandAlias("stopBgm"), Documentation("Stops one music track, or all music without a name.")]
public sealed class StopMusicCommand : StoryCommand
{
    /// <summary>The music.</summary>
    [ParameterAlias(NamelessParameterAlias), Documentation("Resource name of the music; leave out to stop all music.")]
    public StringParameter Resource = new();

    /// <summary>Fade time.</summary>
    [ParameterAlias("fade"), Documentation("Seconds of the fade-out. Default 0.")]
    public DecimalParameter Fade = new();

    /// <inheritdoc />
    public override bool WaitByDefault => false;

    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token)
    {
        var audio = Service<StoryAudioManager>();
        var fade = Fade.GetValueOrDefault(0f);
        return Resource.TryGetValue(out var name) && name.Trim().Length > 0 ? audio.StopMusicAsync(name.Trim(), fade) : audio.StopAllMusic(fade);
    }
}

/// <summary>Plays a sound effect: <c>@sfx 敲门 volume:0.6</c>.</summary>
[CommandAlias("sfx"), Documentation("Plays a sound effect.")]
public sealed class PlaySfxCommand : StoryCommand
{
    /// <summary>The effect.</summary>
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Resource name of the sound effect.")]
    public StringParameter Resource = new();

    /// <summary>Volume.</summary>
    [ParameterAlias("volume"), Documentation("Volume 0..1. Default 1.")]
    public DecimalParameter Volume = new();

    /// <summary>Fade time.</summary>
    [ParameterAlias("fade"), Documentation("Seconds of the fade-in. Default 0.")]
    public DecimalParameter Fade = new();

    /// <summary>Looping.</summary>
    [ParameterAlias("loop"), Documentation("Whether the effect loops (until @stopSfx). Default false.")]
    public BooleanParameter Loop = new();

    /// <inheritdoc />
    public override bool WaitByDefault => false;

    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token) =>
        Service<StoryAudioManager>().PlaySfxAsync(Resource.Value.Trim(), Volume.GetValueOrDefault(1f), Fade.GetValueOrDefault(0f), Loop.GetValueOrDefault(false), token);
}

/// <summary>Stops sound effects: <c>@stopSfx</c> (all) or <c>@stopSfx 雨声 fade:1</c>.</summary>
[CommandAlias("stopSfx"), Documentation("Stops one sound effect, or all without a name.")]
public sealed class StopSfxCommand : StoryCommand
{
    /// <summary>The effect.</summary>
    [ParameterAlias(NamelessParameterAlias), Documentation("Resource name of the effect; leave out to stop all effects.")]
    public StringParameter Resource = new();

    /// <summary>Fade time.</summary>
    [ParameterAlias("fade"), Documentation("Seconds of the fade-out. Default 0.")]
    public DecimalParameter Fade = new();

    /// <inheritdoc />
    public override bool WaitByDefault => false;

    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token)
    {
        // The token is not passed on because the manager runs fade-outs without one, so a script
        // that is cancelled midway does not leave the effect hanging at a partial level.
        var audio = Service<StoryAudioManager>();
        var fade = Fade.GetValueOrDefault(0f);
        return Resource.TryGetValue(out var name) && name.Trim().Length > 0 ? audio.StopSfxAsync(name.Trim(), fade) : audio.StopAllSfx(fade);
    }
}

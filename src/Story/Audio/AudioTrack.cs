namespace Velmarsh.Story.Audio;

/// <summary>A music track or sound effect the story audio manager plays.</summary>
public sealed class AudioTrack
{
    internal AudioTrack(string resource, string group, float volume, bool loop, IStoryAudioVoice voice)
    {
        Resource = resource;
        Group = group;
        Volume = volume;
        Loop = loop;
        Voice = voice;
    }

    /// <summary>Resource name of the clip.</summary>
    public string Resource { get; }

    /// <summary>Group of a music track (empty = the default group); tracks of a group replace each other.</summary>
    public string Group { get; }

    /// <summary>The track's own volume, 0..1 (the settings' volume applies on top).</summary>
    public float Volume { get; internal set; }

    /// <summary>Whether it loops.</summary>
    public bool Loop { get; internal set; }

    /// <summary>The fade level, 0..1.</summary>
    public float Level { get; internal set; } = 1f;

    /// <summary>True while it fades out to stop.</summary>
    public bool IsStopping { get; internal set; }

    /// <summary>True while its intro clip plays (the main clip follows).</summary>
    public bool InIntro => IntroVoice is not null;

    /// <summary>True while the intro or the clip plays.</summary>
    public bool IsPlaying => !Removed && (IntroVoice?.IsPlaying == true || Voice.IsPlaying);

    internal IStoryAudioVoice Voice { get; }
    internal IStoryAudioVoice? IntroVoice { get; set; }
    internal CancellationTokenSource? Fade { get; set; }
    internal bool Removed { get; set; }
}

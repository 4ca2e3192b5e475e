namespace Velmarsh.Story.Audio;

/// <summary>One playing sound.</summary>
public interface IStoryAudioVoice : IDisposable
{
    /// <summary>The resource playing (or last played); null before any.</summary>
    string? Clip { get; }

    /// <summary>Whether the clip loops.</summary>
    bool Loop { get; set; }

    /// <summary>The voice's own volume, 0..1 (its group's volume applies on top).</summary>
    float Volume { get; set; }

    /// <summary>True while the clip plays.</summary>
    bool IsPlaying { get; }

    /// <summary>Starts the clip of a resource from its beginning; false when there is no such clip.</summary>
    bool Play(string resource);

    /// <summary>Stops the clip.</summary>
    void Stop();
}

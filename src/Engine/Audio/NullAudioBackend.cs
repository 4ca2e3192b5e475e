namespace Velmarsh.Engine.Audio;

/// <summary>The silent backend: accepts everything, plays nothing.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>The shared instance.</summary>
    public static readonly NullAudioBackend Instance = new();

    /// <inheritdoc />
    public void StartVoice(AudioVoice voice) { }
    /// <inheritdoc />
    public void StopVoice(AudioVoice voice) { }
    /// <inheritdoc />
    public void SetPaused(AudioVoice voice, bool paused) { }
    /// <inheritdoc />
    public void UpdateVoice(AudioVoice voice) { }
    /// <inheritdoc />
    public void SeekVoice(AudioVoice voice) { }
}

namespace Velmarsh.Engine.Audio;

/// <summary>
/// Where voices are heard. The audio system keeps the playing state itself and tells the backend
/// what changed; a backend that throws is replaced by silence (a machine without a sound device
/// simply plays nothing).
/// </summary>
public interface IAudioBackend
{
    /// <summary>A voice starts at <see cref="AudioVoice.Position"/> (a backend may also be handed voices that already run).</summary>
    void StartVoice(AudioVoice voice);

    /// <summary>A voice ended or was stopped; it will not be used again.</summary>
    void StopVoice(AudioVoice voice);

    /// <summary>A voice was paused (true) or resumed (false).</summary>
    void SetPaused(AudioVoice voice, bool paused);

    /// <summary>The voice's <see cref="AudioVoice.Volume"/>, <see cref="AudioVoice.Pitch"/> or <see cref="AudioVoice.Loop"/> changed.</summary>
    void UpdateVoice(AudioVoice voice);

    /// <summary>The voice's position was moved by a seek.</summary>
    void SeekVoice(AudioVoice voice);

    /// <summary>Called once a frame after voices advanced (backends that stream may feed buffers here).</summary>
    void Update() { }
}

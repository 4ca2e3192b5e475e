using Velmarsh.Engine.Audio;

namespace Velmarsh.Story.Audio;

/// <summary>
/// Audio output as the story audio manager needs it: voices that play one clip, found by resource
/// name, with a volume and a loop flag, heard in one of the engine's volume groups. The desktop
/// adapts the engine's audio sources to it; the headless backend only records.
/// </summary>
public interface IStoryAudioBackend
{
    /// <summary>Creates a voice in a volume group; <paramref name="name"/> is for diagnostics.</summary>
    IStoryAudioVoice CreateVoice(string name, AudioGroup group);
}

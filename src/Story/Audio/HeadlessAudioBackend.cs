using Velmarsh.Engine.Audio;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Story.Audio;

/// <summary>
/// Audio without a device: voices record what they play. A clip whose length is given in
/// <see cref="ClipLengths"/> ends by itself after that much engine time (unless it loops); names in
/// <see cref="MissingClips"/> fail to play.
/// </summary>
public sealed class HeadlessAudioBackend : IStoryAudioBackend
{
    private readonly List<HeadlessVoice> _voices = new();

    /// <summary>Lengths in seconds of clips that end by themselves.</summary>
    public Dictionary<string, float> ClipLengths { get; } = new(StringComparer.Ordinal);

    /// <summary>Resources that do not exist.</summary>
    public HashSet<string> MissingClips { get; } = new(StringComparer.Ordinal);

    /// <summary>Every voice made and not disposed.</summary>
    public IReadOnlyList<HeadlessVoice> Voices => _voices;

    /// <summary>The voices playing now.</summary>
    public IEnumerable<HeadlessVoice> Playing => _voices.Where(v => v.IsPlaying);

    /// <inheritdoc />
    public IStoryAudioVoice CreateVoice(string name, AudioGroup group)
    {
        var voice = new HeadlessVoice(this, name, group);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>A recorded voice.</summary>
    public sealed class HeadlessVoice : IStoryAudioVoice
    {
        private readonly HeadlessAudioBackend _owner;
        private double _endsAt = double.PositiveInfinity;
        private bool _playing;

        internal HeadlessVoice(HeadlessAudioBackend owner, string name, AudioGroup group)
        {
            _owner = owner;
            Name = name;
            Group = group;
        }

        /// <summary>The name it was made with.</summary>
        public string Name { get; }

        /// <summary>The volume group it was made in.</summary>
        public AudioGroup Group { get; }

        /// <summary>What would be heard: its volume times its group's volume in the running world.</summary>
        public float HeardVolume => Volume * (World.CurrentOrNull is { } w ? AudioSystem.Of(w).GetGroupVolume(Group) : 1f);

        /// <inheritdoc />
        public string? Clip { get; private set; }

        /// <inheritdoc />
        public bool Loop { get; set; }

        /// <inheritdoc />
        public float Volume { get; set; } = 1f;

        /// <inheritdoc />
        public bool IsPlaying => _playing && (Loop || Now < _endsAt);

        /// <inheritdoc />
        public bool Play(string resource)
        {
            if (_owner.MissingClips.Contains(resource)) return false;
            Clip = resource;
            _playing = true;
            _endsAt = _owner.ClipLengths.TryGetValue(resource, out var length) ? Now + length : double.PositiveInfinity;
            return true;
        }

        /// <inheritdoc />
        public void Stop() => _playing = false;

        /// <inheritdoc />
        public void Dispose()
        {
            _playing = false;
            _owner._voices.Remove(this);
        }

        private static double Now => World.CurrentOrNull?.Time.SinceStartPrecise ?? 0;
    }
}

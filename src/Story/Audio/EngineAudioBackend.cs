using Velmarsh.Engine.Audio;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Story.Audio;

/// <summary>
/// Story audio on the engine's audio sources: each voice is an <see cref="AudioSource"/> on its own
/// child of a "StoryAudio" scene object that is kept across scenes. Clips are found in the resource
/// store as <c>&lt;ClipFolder&gt;/&lt;name&gt;</c>, then as <c>&lt;name&gt;</c>.
/// </summary>
public sealed class EngineAudioBackend : IStoryAudioBackend
{
    private SceneObject? _root;

    /// <summary>Creates the backend over a resource store (the default store when none).</summary>
    public EngineAudioBackend(ResourceStore? resources = null) => _resources = resources;

    private readonly ResourceStore? _resources;

    /// <summary>Folder of the audio clips in the content.</summary>
    public string ClipFolder { get; init; } = "Audio";

    /// <inheritdoc />
    public IStoryAudioVoice CreateVoice(string name, AudioGroup group)
    {
        if (_root is null || !SceneObject.IsAlive(_root) || !ReferenceEquals(_root.World, World.Current))
        {
            _root = new SceneObject("StoryAudio");
            _root.KeepAcrossScenes();
        }
        var holder = new SceneObject(name, parent: _root.Transform);
        var source = holder.AddComponent<AudioSource>();
        source.PlayOnCreated = false;
        source.Group = group;
        return new Voice(this, source);
    }

    private AudioClip? FindClip(string resource)
    {
        var store = _resources ?? ResourceStore.Default;
        return store.Load<AudioClip>(ClipFolder + "/" + resource) ?? store.Load<AudioClip>(resource);
    }

    private sealed class Voice(EngineAudioBackend owner, AudioSource source) : IStoryAudioVoice
    {
        public string? Clip { get; private set; }

        public bool Loop
        {
            get => source.Loop;
            set => source.Loop = value;
        }

        public float Volume
        {
            get => source.Volume;
            set => source.Volume = value;
        }

        public bool IsPlaying => !source.IsDestroyed && source.IsPlaying;

        public bool Play(string resource)
        {
            var clip = owner.FindClip(resource);
            if (clip is null || source.IsDestroyed) return false;
            Clip = resource;
            source.Clip = clip;
            source.Play();
            return true;
        }

        public void Stop()
        {
            if (!source.IsDestroyed) source.Stop();
        }

        public void Dispose()
        {
            if (source.IsDestroyed) return;
            source.Stop();
            SceneObject.Destroy(source.SceneObject);
        }
    }
}

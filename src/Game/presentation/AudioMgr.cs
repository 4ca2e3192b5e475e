using Velmarsh.Engine.Audio;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Content;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.Presentation;

/// <summary>
/// Interface sounds of the game's own screens: plays a clip by audio-table id, resource path or
/// clip, fire and forget. Every sound gets its own audio source from a queue of free ones (a new
/// source on this object when none is free); a one-shot gives its source back when a timer for the
/// clip's length fires. Clips stay cached by path. The sources are in the engine's interface
/// group, so they follow the effect volume of the settings.
/// </summary>
public sealed class AudioMgr : Singleton<AudioMgr>
{
    /// <summary>The click every button of the game makes.</summary>
    public const string ButtonClickPath = "Audio/click";

    /// <summary>Volume of the button click (a tick under the other interface sounds).</summary>
    public const float ButtonClickVolume = 0.6f;

    private readonly Queue<AudioSource> m_FreeAudioSources = new();
    private readonly Dictionary<AudioClip, List<AudioData>> m_AudioToAudioDatas = new();
    // A path that loaded nothing keeps its empty entry: it is tried (and logged) once.
    private readonly Dictionary<string, AudioClip?> m_NameToAudioClip = new(StringComparer.Ordinal);

    /// <summary>Sources made so far (free or busy).</summary>
    public int SourceCount => SceneObject.GetComponents<AudioSource>().Count;

    /// <summary>Sources waiting in the free queue.</summary>
    public int FreeSourceCount => m_FreeAudioSources.Count;

    /// <summary>The sounds started with a clip and not ended (empty when none).</summary>
    public IReadOnlyList<AudioData> PlayingWith(AudioClip clip) =>
        m_AudioToAudioDatas.TryGetValue(clip, out var list) ? list : Array.Empty<AudioData>();

    /// <summary>Whether a path was loaded (or tried) before.</summary>
    public bool HasCached(string path) => m_NameToAudioClip.ContainsKey(path);

    // The world of the game that installed the click: buttons of other worlds (a later host) stay silent.
    private static WeakReference<World>? _clickWorld;

    /// <summary>Makes every engine button of <paramref name="world"/> play <see cref="ButtonClickPath"/> through this manager when pressed.</summary>
    public static void InstallButtonClicks(World world)
    {
        _clickWorld = new WeakReference<World>(world);
        Button.ClickSound = PlayButtonClick;
    }

    /// <summary>Takes the button click back out (when the game that installed it goes away).</summary>
    public static void UninstallButtonClicks()
    {
        if (Button.ClickSound != PlayButtonClick) return;
        Button.ClickSound = null;
        _clickWorld = null;
    }

    private static readonly Action<Button> PlayButtonClick = button =>
    {
        if (_clickWorld is { } installed && installed.TryGetTarget(out var world) && button.SceneObject.World == world)
            Instance?.Play(ButtonClickPath, false, ButtonClickVolume, null);
    };

    /// <summary>Plays the audio-table row <paramref name="audioId"/>; nothing when there is no such row.</summary>
    public void Play(int audioId, float volume, Action? callBack)
    {
        var row = TableManager.Instance?.GetTableById<AudioTable>(audioId);
        if (row == null) return;
        Play(row.AudioPath, row.Loop == 1, volume, callBack);
    }

    /// <summary>Plays the clip at a resource path, loading it on the first play of the path.</summary>
    public void Play(string path, bool loop, float volume, Action? callBack)
    {
        path ??= "";
        if (!m_NameToAudioClip.TryGetValue(path, out var clip))
        {
            clip = ResourceMgr.GetManager(LoadType.Resource)?.Load<AudioClip>(path, AssetType.AudioClip);
            m_NameToAudioClip[path] = clip;
        }
        Play(clip, loop, volume, callBack);
    }

    /// <summary>Plays a loaded clip on a free source; no clip plays nothing (the load already said why).</summary>
    public void Play(AudioClip? ac, bool loop, float volume, Action? callBack)
    {
        if (ac == null) return;
        var data = new AudioData(GetFreeAudioSource(), ac, loop, volume, callBack);
        data.Play();
        if (!m_AudioToAudioDatas.TryGetValue(ac, out var list)) m_AudioToAudioDatas[ac] = list = new List<AudioData>();
        list.Add(data);
    }

    /// <summary>The oldest free source, or a new one on this object.</summary>
    public AudioSource GetFreeAudioSource()
    {
        if (m_FreeAudioSources.Count > 0) return m_FreeAudioSources.Dequeue();
        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnCreated = false;
        source.Group = AudioGroup.Interface;
        return source;
    }

    /// <summary>Gives a sound's source back to the free queue and drops the sound from its clip's list.</summary>
    public void DisposeAudioSource(AudioData data)
    {
        if (m_FreeAudioSources.Contains(data.AudioSource)) return;
        m_FreeAudioSources.Enqueue(data.AudioSource);
        if (m_AudioToAudioDatas.TryGetValue(data.Clip, out var list)) list.Remove(data);
    }

    protected override void OnFirstRun() => SceneObject.KeepAcrossScenes();

    protected override void OnDestroyed()
    {
        m_FreeAudioSources.Clear();
        m_AudioToAudioDatas.Clear();
        m_NameToAudioClip.Clear();
        base.OnDestroyed();
    }
}

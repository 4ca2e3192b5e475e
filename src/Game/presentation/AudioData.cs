using Velmarsh.Engine.Audio;
using Velmarsh.Engine.Resources;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.Presentation;

/// <summary>
/// One sound started by <see cref="AudioMgr"/>: the source playing it, the clip, and the timer that
/// gives the source back once the clip's length has passed. A looping sound keeps its source.
/// </summary>
public sealed class AudioData
{
    private readonly AudioSource audioSource;
    private readonly AudioClip clip;
    private readonly bool loop;
    private readonly float volume;
    private readonly Action? callBack;
    private bool stop = true;
    private bool pauce;

    public AudioData(AudioSource audioSource, AudioClip clip, bool loop, float volume, Action? callBack)
    {
        this.audioSource = audioSource;
        this.clip = clip;
        this.loop = loop;
        this.volume = volume;
        this.callBack = callBack;
    }

    public AudioClip Clip => clip;
    public AudioSource AudioSource => audioSource;
    public bool Loop => loop;
    public float Volume => volume;

    /// <summary>True while no completion timer is armed.</summary>
    public bool Stopped => stop;

    /// <summary>True while the completion timer is paused.</summary>
    public bool Paused => pauce;

    /// <summary>Starts the source; a one-shot arms a timer for the clip's length.</summary>
    public void Play()
    {
        audioSource.Clip = clip;
        audioSource.PlayOnCreated = false;
        audioSource.Loop = loop;
        audioSource.Volume = volume;
        audioSource.Play();
        if (loop) return; // never ends by itself
        if (!stop) return;
        TimeMgr.Instance?.AddTask(clip.Length, false, callBack != null ? FinishCallBack : PlayEnd, false);
        stop = false;
    }

    public void FinishCallBack()
    {
        Tools.Notify(callBack);
        PlayEnd();
    }

    public void PlayEnd()
    {
        pauce = false;
        stop = true;
        AudioMgr.Instance?.DisposeAudioSource(this);
    }
}

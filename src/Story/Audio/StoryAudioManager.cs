using Velmarsh.Engine.Audio;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Timing;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.State;

namespace Velmarsh.Story.Audio;

/// <summary>
/// Story music and sound effects by resource name: volume, fades, looping, an intro clip played
/// before a looping track, and groups (a track replaces the other tracks of its group; no group is
/// the default group). The settings' music and effect volumes are the volumes of the engine's
/// music and effect groups, which the tracks' voices are heard in; interface sounds (button
/// clicks) follow the effect volume.
/// </summary>
public sealed class StoryAudioManager : IStoryService
{
    private readonly StoryServices _services;
    private readonly List<AudioTrack> _music = new();
    private readonly List<AudioTrack> _effects = new();
    private StateManager? _subscribedState;

    /// <summary>Creates the manager over an audio backend.</summary>
    public StoryAudioManager(StoryServices services, IStoryAudioBackend backend)
    {
        _services = services;
        Backend = backend;
    }

    /// <summary>The audio output.</summary>
    public IStoryAudioBackend Backend { get; }

    /// <summary>The music tracks playing (or fading out).</summary>
    public IReadOnlyList<AudioTrack> Music => Purge(_music);

    /// <summary>The sound effects playing.</summary>
    public IReadOnlyList<AudioTrack> Effects => Purge(_effects);

    private StorySettings Settings => _services.Get<StateManager>()?.Settings ?? StorySettings.Defaults;

    /// <summary>True when the music plays and is not fading out.</summary>
    public bool IsMusicPlaying(string resource) => Music.Any(t => t.Resource == resource && !t.IsStopping);

    /// <summary>
    /// Plays music. A track of the same group that plays another clip fades out over the same time;
    /// the same clip already playing keeps playing and only takes the new volume and loop flag. With
    /// an intro, the intro clip plays once first and the music starts when it ends. Completes when the
    /// fade-in is over.
    /// </summary>
    public Task PlayMusicAsync(string resource, float volume = 1f, float fade = 0f, bool loop = true, string? intro = null, string? group = null, CancellationToken token = default)
    {
        if (string.IsNullOrEmpty(resource))
        {
            Log.Error("Music was asked for without a resource name.");
            return Task.CompletedTask;
        }
        group ??= string.Empty;
        volume = Clamp01(volume);
        foreach (var other in Music.Where(t => t.Group == group && t.Resource != resource && !t.IsStopping).ToArray())
            Observe(StopTrackAsync(other, fade), other);

        var existing = _music.Find(t => t.Resource == resource && !t.Removed);
        if (existing is not null)
        {
            existing.IsStopping = false;
            existing.Volume = volume;
            existing.Loop = loop;
            existing.Voice.Loop = loop;
            return FadeAsync(existing, 1f, fade, token);
        }

        var voice = Backend.CreateVoice("music:" + resource, AudioGroup.Music);
        voice.Loop = loop;
        var track = new AudioTrack(resource, group, volume, loop, voice) { Level = fade > 0 ? 0f : 1f };
        if (!string.IsNullOrEmpty(intro))
        {
            var introVoice = Backend.CreateVoice("intro:" + intro, AudioGroup.Music);
            introVoice.Loop = false;
            if (introVoice.Play(intro)) track.IntroVoice = introVoice;
            else
            {
                Log.Error($"Music intro '{intro}' was not found; '{resource}' starts without it.");
                introVoice.Dispose();
            }
        }
        if (track.IntroVoice is null && !voice.Play(resource))
        {
            Log.Error($"Music '{resource}' was not found.");
            voice.Dispose();
            return Task.CompletedTask;
        }
        _music.Add(track);
        Apply(track);
        if (track.IntroVoice is not null) Observe(FollowIntroAsync(track), track);
        return FadeAsync(track, 1f, fade, token);
    }

    /// <summary>Fades a music track out and stops it.</summary>
    public Task StopMusicAsync(string resource, float fade = 0f) =>
        Task.WhenAll(Music.Where(t => t.Resource == resource).ToArray().Select(t => StopTrackAsync(t, fade)));

    /// <summary>Fades every music track out and stops it (at once with 0).</summary>
    public Task StopAllMusic(float fade = 0f) => Task.WhenAll(Music.ToArray().Select(t => StopTrackAsync(t, fade)));

    /// <summary>Plays a sound effect (the same effect already playing starts again).</summary>
    public Task PlaySfxAsync(string resource, float volume = 1f, float fade = 0f, bool loop = false, CancellationToken token = default)
    {
        if (string.IsNullOrEmpty(resource))
        {
            Log.Error("A sound effect was asked for without a resource name.");
            return Task.CompletedTask;
        }
        foreach (var same in Effects.Where(t => t.Resource == resource).ToArray()) Remove(same, _effects);
        var voice = Backend.CreateVoice("sfx:" + resource, AudioGroup.Effects);
        voice.Loop = loop;
        if (!voice.Play(resource))
        {
            Log.Error($"Sound effect '{resource}' was not found.");
            voice.Dispose();
            return Task.CompletedTask;
        }
        var track = new AudioTrack(resource, string.Empty, Clamp01(volume), loop, voice) { Level = fade > 0 ? 0f : 1f };
        _effects.Add(track);
        Apply(track);
        return FadeAsync(track, 1f, fade, token);
    }

    /// <summary>Fades a sound effect out and stops it.</summary>
    public Task StopSfxAsync(string resource, float fade = 0f) =>
        Task.WhenAll(Effects.Where(t => t.Resource == resource).ToArray().Select(t => StopTrackAsync(t, fade)));

    /// <summary>Fades every sound effect out and stops it (at once with 0).</summary>
    public Task StopAllSfx(float fade = 0f) => Task.WhenAll(Effects.ToArray().Select(t => StopTrackAsync(t, fade)));

    /// <summary>The music playing, for a save (tracks fading out are left out).</summary>
    public IReadOnlyList<MusicTrackData> CaptureMusic() =>
        Music.Where(t => !t.IsStopping)
            .Select(t => new MusicTrackData { Resource = t.Resource, Volume = t.Volume, Loop = t.Loop, Group = t.Group })
            .ToArray();

    /// <summary>Replaces the music with the tracks of a save, at once and without intros.</summary>
    public void RestoreMusic(IEnumerable<MusicTrackData> tracks)
    {
        foreach (var track in _music.ToArray()) Remove(track, _music);
        foreach (var data in tracks)
        {
            if (string.IsNullOrEmpty(data.Resource)) continue;
            Observe(PlayMusicAsync(data.Resource, float.IsFinite(data.Volume) ? data.Volume : 1f, 0f, data.Loop, null, data.Group ?? string.Empty), null);
        }
    }

    /// <summary>Sets the engine's group volumes from the settings: music, effects, and interface sounds at the effect volume.</summary>
    public void ApplyVolumes()
    {
        if (World.CurrentOrNull is not { } world) return;
        var settings = Settings;
        var audio = AudioSystem.Of(world);
        audio.SetGroupVolume(AudioGroup.Music, settings.MusicVolume);
        audio.SetGroupVolume(AudioGroup.Effects, settings.EffectVolume);
        audio.SetGroupVolume(AudioGroup.Interface, settings.EffectVolume);
    }

    Task IStoryService.InitializeServiceAsync()
    {
        _subscribedState = _services.Get<StateManager>();
        if (_subscribedState is not null) _subscribedState.SettingsChanged += OnSettingsChanged;
        ApplyVolumes();
        return Task.CompletedTask;
    }

    void IStoryService.ResetService() => StopEverything();

    void IStoryService.DestroyService()
    {
        StopEverything();
        if (_subscribedState is not null) _subscribedState.SettingsChanged -= OnSettingsChanged;
        _subscribedState = null;
    }

    private void OnSettingsChanged(StorySettings settings) => ApplyVolumes();

    private void StopEverything()
    {
        foreach (var track in _music.ToArray()) Remove(track, _music);
        foreach (var track in _effects.ToArray()) Remove(track, _effects);
    }

    private async Task StopTrackAsync(AudioTrack track, float fade)
    {
        track.IsStopping = true;
        var completed = await FadeAsync(track, 0f, fade, CancellationToken.None);
        // a new play of the same clip during the fade takes the track back
        if (completed && track.IsStopping) Remove(track, _music.Contains(track) ? _music : _effects);
    }

    private Task<bool> FadeAsync(AudioTrack track, float to, float duration, CancellationToken token)
    {
        track.Fade?.Cancel();
        track.Fade = null;
        if (duration <= 0 || track.Removed)
        {
            track.Level = to;
            Apply(track);
            return Task.FromResult(true);
        }
        var fade = CancellationTokenSource.CreateLinkedTokenSource(token);
        track.Fade = fade;
        return RunFadeAsync(track, to, duration, fade, token);
    }

    private async Task<bool> RunFadeAsync(AudioTrack track, float to, float duration, CancellationTokenSource fade, CancellationToken token)
    {
        var from = track.Level;
        var start = Now;
        try
        {
            while (true)
            {
                await EngineTasks.NextFrame(fade.Token);
                if (track.Removed) return false;
                var t = (float)Math.Clamp((Now - start) / duration, 0, 1);
                track.Level = from + (to - from) * t;
                Apply(track);
                if (t >= 1f) return true;
            }
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            return false; // another fade took over
        }
        catch (OperationCanceledException)
        {
            // the script stopped: land where the fade was going
            track.Level = to;
            Apply(track);
            throw;
        }
        finally
        {
            if (ReferenceEquals(track.Fade, fade)) track.Fade = null;
            fade.Dispose();
        }
    }

    private async Task FollowIntroAsync(AudioTrack track)
    {
        await EngineTasks.Until(() => track.Removed || track.IntroVoice?.IsPlaying != true);
        if (track.Removed || track.IntroVoice is null) return;
        track.IntroVoice.Dispose();
        track.IntroVoice = null;
        if (!track.Voice.Play(track.Resource))
        {
            Log.Error($"Music '{track.Resource}' was not found.");
            Remove(track, _music);
            return;
        }
        Apply(track);
    }

    private static void Apply(AudioTrack track)
    {
        var volume = Clamp01(track.Volume * track.Level);
        track.Voice.Volume = volume;
        if (track.IntroVoice is not null) track.IntroVoice.Volume = volume;
    }

    private static void Remove(AudioTrack track, List<AudioTrack> list)
    {
        track.Removed = true;
        track.Fade?.Cancel();
        track.Voice.Stop();
        track.Voice.Dispose();
        track.IntroVoice?.Stop();
        track.IntroVoice?.Dispose();
        track.IntroVoice = null;
        list.Remove(track);
    }

    private static List<AudioTrack> Purge(List<AudioTrack> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var track = list[i];
            if (track.IsPlaying || track.InIntro) continue;
            Remove(track, list);
        }
        return list;
    }

    private static void Observe(Task task, AudioTrack? track) =>
        Playback.TaskObserver.Observe(task, track is null ? "restoring music" : $"playing '{track.Resource}'");

    private static float Clamp01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;

    private static double Now => World.Current.Time.SinceStartPrecise;
}

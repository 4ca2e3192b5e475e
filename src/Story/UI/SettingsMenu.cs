using System.Globalization;
using Velmarsh.Engine.UI;
using Velmarsh.Story.Audio;
using Velmarsh.Story.Playback;
using Velmarsh.Story.State;

namespace Velmarsh.Story.UI;

/// <summary>
/// The settings: text speed, auto-play delay, music and effect volume (each a bar with stepper
/// buttons: the buttons call the Change… operations with a step; or a <see cref="SliderBar"/> the
/// player clicks and drags), full screen (a toggle), and the pause-menu actions back to title,
/// save, load and close. Changes are stored at once.
/// </summary>
public class SettingsMenu : CustomUI
{
    /// <summary>Creates the menu: over the story, keeps clicks from continuing it.</summary>
    public SettingsMenu()
    {
        SortingOrder = UISortingOrders.Menu;
        SaveVisibility = false;
        BlocksStoryInput = true;
        ClosesOnEscape = true;
    }

    /// <summary>Largest text speed the bar shows, in characters per second (faster = at once).</summary>
    public float MaxTextSpeed { get; set; } = 100f;

    /// <summary>Longest auto-play delay the bar shows, in seconds.</summary>
    public float MaxAutoPlayDelay { get; set; } = 5f;

    /// <summary>Value label of the text speed.</summary>
    public Text? TextSpeedValue { get; set; }
    /// <summary>Bar of the text speed (a filled image).</summary>
    public Image? TextSpeedFill { get; set; }
    /// <summary>Value label of the auto-play delay.</summary>
    public Text? AutoPlayDelayValue { get; set; }
    /// <summary>Bar of the auto-play delay.</summary>
    public Image? AutoPlayDelayFill { get; set; }
    /// <summary>Value label of the music volume.</summary>
    public Text? MusicVolumeValue { get; set; }
    /// <summary>Bar of the music volume.</summary>
    public Image? MusicVolumeFill { get; set; }
    /// <summary>Value label of the effect volume.</summary>
    public Text? EffectVolumeValue { get; set; }
    /// <summary>Bar of the effect volume.</summary>
    public Image? EffectVolumeFill { get; set; }
    /// <summary>Slider of the text speed (its right end shows text at once).</summary>
    public SliderBar? TextSpeedSlider { get; set; }
    /// <summary>Slider of the auto-play delay.</summary>
    public SliderBar? AutoPlayDelaySlider { get; set; }
    /// <summary>Slider of the music volume.</summary>
    public SliderBar? MusicVolumeSlider { get; set; }
    /// <summary>Slider of the effect volume.</summary>
    public SliderBar? EffectVolumeSlider { get; set; }

    /// <summary>Slowest text speed a slider gives, in characters per second (0 would mean at once).</summary>
    public float MinTextSpeed { get; set; } = 5f;

    /// <summary>The full-screen toggle.</summary>
    public Toggle? FullscreenToggle { get; set; }
    /// <summary>Says in words whether full screen is on (a bare check box does not read as a setting when off).</summary>
    public Text? FullscreenValue { get; set; }

    /// <summary>What <see cref="FullscreenValue"/> shows when full screen is on.</summary>
    public string FullscreenOnLabel { get; set; } = "开";

    /// <summary>What <see cref="FullscreenValue"/> shows when full screen is off.</summary>
    public string FullscreenOffLabel { get; set; } = "关";

    /// <summary>The settings in force (defaults before the engine is initialised).</summary>
    public StorySettings Settings => GetService<StateManager>()?.Settings ?? StorySettings.Defaults;

    /// <summary>Changes the text speed by <paramref name="delta"/> characters per second.</summary>
    public void ChangeTextSpeed(float delta) => Change(s => s.TextSpeed = Math.Clamp(s.TextSpeed + delta, 0f, MaxTextSpeed));

    /// <summary>Changes the auto-play delay by <paramref name="delta"/> seconds.</summary>
    public void ChangeAutoPlayDelay(float delta) => Change(s => s.AutoPlayDelay = Math.Clamp(s.AutoPlayDelay + delta, 0f, MaxAutoPlayDelay));

    /// <summary>Changes the music volume by <paramref name="delta"/> (0..1).</summary>
    public void ChangeMusicVolume(float delta) => Change(s => s.MusicVolume = Math.Clamp(s.MusicVolume + delta, 0f, 1f));

    /// <summary>Changes the effect volume by <paramref name="delta"/> (0..1).</summary>
    public void ChangeEffectVolume(float delta) => Change(s => s.EffectVolume = Math.Clamp(s.EffectVolume + delta, 0f, 1f));

    /// <summary>Sets full screen and applies it through <see cref="StoryDisplay"/>.</summary>
    public void SetFullscreen(bool fullscreen)
    {
        Change(s => s.Fullscreen = fullscreen);
        StoryDisplay.ApplyFullscreen(fullscreen);
    }

    /// <summary>Flips full screen.</summary>
    public void ToggleFullscreen() => SetFullscreen(!Settings.Fullscreen);

    /// <summary>Back to the title: hides this menu, stops the story and its sound, shows the title menu.</summary>
    public virtual void BackToTitle()
    {
        Hide();
        GetService<ScriptPlayer>()?.Stop();
        if (GetService<StoryAudioManager>() is { } audio)
        {
            TaskObserver.Observe(audio.StopAllMusic(0f), "stopping the music");
            TaskObserver.Observe(audio.StopAllSfx(0f), "stopping the sound effects");
        }
        Manager?.TitleMenu?.Show();
    }

    /// <summary>Hides this menu and opens the save-load menu in save mode.</summary>
    public virtual void OpenSave()
    {
        Hide();
        Manager?.GetUI<SaveLoadMenu>()?.ShowSave();
    }

    /// <summary>Hides this menu and opens the save-load menu in load mode.</summary>
    public virtual void OpenLoad()
    {
        Hide();
        Manager?.GetUI<SaveLoadMenu>()?.ShowLoad();
    }

    /// <summary>Hides the menu (for a close button).</summary>
    public void Close() => Hide();

    /// <summary>Writes the settings into the labels, bars and toggle.</summary>
    public virtual void Refresh()
    {
        var s = Settings;
        Show(TextSpeedValue, TextSpeedFill, s.TextSpeed <= 0 ? "瞬间" : Whole(s.TextSpeed), s.TextSpeed <= 0 ? 1f : s.TextSpeed / MaxTextSpeed);
        Show(AutoPlayDelayValue, AutoPlayDelayFill, s.AutoPlayDelay.ToString("0.0", CultureInfo.InvariantCulture) + " 秒", s.AutoPlayDelay / MaxAutoPlayDelay);
        Show(MusicVolumeValue, MusicVolumeFill, Whole(s.MusicVolume * 100f) + "%", s.MusicVolume);
        Show(EffectVolumeValue, EffectVolumeFill, Whole(s.EffectVolume * 100f) + "%", s.EffectVolume);
        Show(TextSpeedSlider, s.TextSpeed <= 0 ? 1f : s.TextSpeed / MaxTextSpeed);
        Show(AutoPlayDelaySlider, s.AutoPlayDelay / MaxAutoPlayDelay);
        Show(MusicVolumeSlider, s.MusicVolume);
        Show(EffectVolumeSlider, s.EffectVolume);
        FullscreenToggle?.SetIsOnWithoutNotify(s.Fullscreen);
        if (FullscreenValue != null) FullscreenValue.Value = s.Fullscreen ? FullscreenOnLabel : FullscreenOffLabel;
    }

    /// <inheritdoc />
    protected override void OnShow() => Refresh();

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        FullscreenToggle?.OnValueChanged.AddListener(SetFullscreen);
        TextSpeedSlider?.OnValueChanged.AddListener(v => Change(s => s.TextSpeed = Math.Max(MinTextSpeed, v * MaxTextSpeed)));
        AutoPlayDelaySlider?.OnValueChanged.AddListener(v => Change(s => s.AutoPlayDelay = v * MaxAutoPlayDelay));
        MusicVolumeSlider?.OnValueChanged.AddListener(v => Change(s => s.MusicVolume = v));
        EffectVolumeSlider?.OnValueChanged.AddListener(v => Change(s => s.EffectVolume = v));
    }

    private void Change(Action<StorySettings> change)
    {
        var state = GetService<StateManager>();
        if (state == null) return;
        state.ChangeSettings(change);
        GetService<StoryAudioManager>()?.ApplyVolumes();
        Refresh();
    }

    private static void Show(Text? label, Image? fill, string text, float amount)
    {
        if (label != null) label.Value = text;
        if (fill != null) fill.FillLevel = Math.Clamp(amount, 0f, 1f);
    }

    private static void Show(SliderBar? slider, float amount) => slider?.SetValueWithoutNotify(amount);

    private static string Whole(float value) => MathF.Round(value).ToString("0", CultureInfo.InvariantCulture);
}

using System.Globalization;
using System.Numerics;
using Velmarsh.Engine.Audio;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;

namespace Velmarsh.Sdk.Ads;

/// <summary>
/// The desktop network's rewarded video: a full-window overlay that plays a short "video" (its
/// frames cross-fading with a slow zoom), counts down, fills a progress bar, plays its sound only
/// when the viewer turns it on, lets the viewer skip after the skip time (no reward), and shows a
/// close button once the video has ended or failed. It reports to the video's play listener and
/// removes itself when closed. The buttons of its template call <see cref="Skip"/>,
/// <see cref="Close"/>, <see cref="ToggleSound"/> and <see cref="ClickBar"/>.
/// </summary>
public sealed class VideoOverlay : Component
{
    public Image? m_FrameBack;
    public Image? m_FrameFront;
    public Sprite[] m_FrameSprites = Array.Empty<Sprite>();
    public Image? m_Progress;
    public Text? m_Countdown;
    public SceneObject? m_SkipButton;
    public Text? m_SkipLabel;
    public SceneObject? m_CloseButton;
    public Text? m_SoundLabel;
    public AudioSource? m_Sound;
    public SceneObject? m_Notice;
    public Text? m_NoticeText;

    public string m_CountdownFormat = "广告 {0}";
    public string m_SkipWaitFormat = "{0} 秒后可跳过";
    public string m_SkipText = "跳过";
    public string m_SoundOnText = "声音 开";
    public string m_SoundOffText = "声音 关";
    // The placement's reward name is the app's business (a pool may load every video for one
    // placement and grant something else), so the overlay only says that the reward was granted.
    public string m_RewardText = "奖励已发放";
    public string m_ErrorText = "视频播放出错了";
    public Color m_SoundOnColor = Color.FromBytes(0xC9, 0xA5, 0x5A);
    public Color m_SoundOffColor = Color.FromBytes(0xB7, 0xAA, 0x8E);

    /// <summary>Seconds one frame fades into the next.</summary>
    public float m_CrossFade = 0.8f;

    /// <summary>How much a frame grows while it is on screen (0.06 = 6 %).</summary>
    public float m_Zoom = 0.06f;

    /// <summary>The video this overlay shows.</summary>
    public RewardedVideo? Video { get; private set; }

    /// <summary>Seconds of the video played.</summary>
    public float Elapsed { get; private set; }

    public VideoOverlayPhase Phase { get; private set; }

    /// <summary>Whether the video's sound is on (off when the video starts).</summary>
    public bool SoundOn => m_Sound is { Mute: false };

    /// <summary>Whether the skip button takes a tap now.</summary>
    public bool CanSkip => Phase == VideoOverlayPhase.Playing && Video != null && Elapsed >= Video.Settings.SkipAfterSeconds;

    private float Length => Video?.Settings.VideoSeconds ?? 0f;

    internal void Begin(RewardedVideo video)
    {
        Video = video;
        Phase = VideoOverlayPhase.Playing;
        Elapsed = 0f;
        if (m_Sound != null)
        {
            m_Sound.Mute = true;
            m_Sound.Loop = true;
            m_Sound.Play();
        }
        m_CloseButton?.SetActive(false);
        m_Notice?.SetActive(false);
        // The video owns the window: the game's music rests and its keys do not reach the screens below.
        var world = SceneObject.World;
        AudioSystem.Of(world).Silence(AudioGroup.Music, this);
        world.Input.CaptureKeyboard(this);
        Refresh();
        AdNetwork.Post(0f, () => video.Notify("shown", l => l.OnShown()));
    }

    protected override void OnFrame()
    {
        AnswerKeys();
        if (Phase != VideoOverlayPhase.Playing || Video == null) return;
        Elapsed = Math.Min(Length, Elapsed + SceneObject.World.Time.FrameDelta);
        if (Video.Settings.PlayErrorAt is { } failAt && Elapsed >= failAt) Fail();
        else if (Elapsed >= Length) End();
        Refresh();
    }

    // Escape or Enter does what the one button on offer does: skip once allowed, close once over.
    private void AnswerKeys()
    {
        var input = SceneObject.World.Input;
        if (!input.WasKeyPressed(Key.Escape, this) && !input.WasKeyPressed(Key.Enter, this)) return;
        if (Phase == VideoOverlayPhase.Playing) Skip();
        else Close();
    }

    /// <summary>Skips the rest of the video: the listener hears the skip and the close; no reward. Nothing before the skip time.</summary>
    public void Skip()
    {
        if (!CanSkip) return;
        var video = Video!;
        video.Notify("skipped", l => l.OnSkipped());
        Finish(video);
    }

    /// <summary>Closes the overlay once the video has ended or failed (the close button).</summary>
    public void Close()
    {
        if (Phase is not (VideoOverlayPhase.Ended or VideoOverlayPhase.Failed) || Video == null) return;
        Finish(Video);
    }

    /// <summary>Turns the video's sound on or off.</summary>
    public void ToggleSound()
    {
        if (m_Sound != null) m_Sound.Mute = !m_Sound.Mute;
        Refresh();
    }

    /// <summary>The advertiser's bar was tapped.</summary>
    public void ClickBar()
    {
        if (Phase is VideoOverlayPhase.Playing or VideoOverlayPhase.Ended) Video?.Notify("bar clicked", l => l.OnBarClicked());
    }

    private void End()
    {
        Phase = VideoOverlayPhase.Ended;
        var video = Video!;
        var request = video.Request;
        // The network grants what the placement asked for; a request without a reward is not verified.
        var verified = request.RewardAmount > 0 && !string.IsNullOrEmpty(request.RewardName);
        video.Notify("video complete", l => l.OnVideoComplete());
        video.Notify("reward verified", l => l.OnRewardVerified(verified, request.RewardAmount, request.RewardName));
        ShowNotice(verified ? m_RewardText : null);
    }

    private void Fail()
    {
        Phase = VideoOverlayPhase.Failed;
        Video!.Notify("video error", l => l.OnVideoError());
        ShowNotice(m_ErrorText);
    }

    private void ShowNotice(string? text)
    {
        m_Sound?.Stop();
        m_CloseButton?.SetActive(true);
        m_SkipButton?.SetActive(false);
        if (text == null) return;
        if (m_NoticeText != null) m_NoticeText.Value = text;
        m_Notice?.SetActive(true);
    }

    private void Finish(RewardedVideo video)
    {
        Release(video);
        SceneObject.Destroy(SceneObject);
        video.Notify("closed", l => l.OnClosed());
    }

    /// <summary>
    /// Torn down with its scene before the viewer closed it: the listener still hears the close
    /// (an app waiting for it would wait for ever), with no reward unless the video had ended.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (Phase is VideoOverlayPhase.Closed || Video is not { } video) return;
        Release(video);
        video.Notify("closed", l => l.OnClosed());
    }

    private void Release(RewardedVideo video)
    {
        Phase = VideoOverlayPhase.Closed;
        m_Sound?.Stop();
        video.Overlay = null;
        var world = SceneObject.World;
        AudioSystem.Of(world).Unsilence(AudioGroup.Music, this);
        world.Input.ReleaseKeyboard(this);
    }

    private void Refresh()
    {
        var length = Length;
        if (m_Progress != null) m_Progress.FillLevel = length > 0 ? Elapsed / length : 1f;
        if (m_Countdown != null)
        {
            var left = (int)MathF.Ceiling(Math.Max(0f, length - Elapsed) - 1e-4f);
            m_Countdown.Value = string.Format(CultureInfo.InvariantCulture, m_CountdownFormat, left);
        }
        if (m_SkipLabel != null && Video != null)
        {
            var wait = (int)MathF.Ceiling(Video.Settings.SkipAfterSeconds - Elapsed - 1e-4f);
            m_SkipLabel.Value = wait > 0 ? string.Format(CultureInfo.InvariantCulture, m_SkipWaitFormat, wait) : m_SkipText;
        }
        if (m_SoundLabel != null)
        {
            m_SoundLabel.Value = SoundOn ? m_SoundOnText : m_SoundOffText;
            m_SoundLabel.Color = SoundOn ? m_SoundOnColor : m_SoundOffColor;
        }
        RefreshFrames(length);
    }

    // The frames share the video's length; each fades into the next over the cross-fade time and grows slowly while shown.
    private void RefreshFrames(float length)
    {
        var count = m_FrameSprites.Length;
        if (count == 0 || m_FrameBack == null) return;
        var span = length > 0 ? length / count : 1f;
        var at = Math.Clamp((int)(Elapsed / span), 0, count - 1);
        var into = Elapsed - at * span;
        SetFrame(m_FrameBack, m_FrameSprites[at], into / span);
        if (m_FrameFront == null) return;
        var fadeStart = span - m_CrossFade;
        if (at + 1 < count && into > fadeStart)
        {
            SetFrame(m_FrameFront, m_FrameSprites[at + 1], 0f);
            m_FrameFront.Color = m_FrameFront.Color with { A = Math.Clamp((into - fadeStart) / m_CrossFade, 0f, 1f) };
        }
        else m_FrameFront.Color = m_FrameFront.Color with { A = 0f };
    }

    private void SetFrame(Image image, Sprite sprite, float progress)
    {
        image.Sprite = sprite;
        image.Transform.LocalScale = new Vector3(1f + m_Zoom * Math.Clamp(progress, 0f, 1f), 1f + m_Zoom * Math.Clamp(progress, 0f, 1f), 1f);
    }
}

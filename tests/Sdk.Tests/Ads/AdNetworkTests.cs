/*
 * Checks the ad network from initialisation through loading to the video overlay, with AdRecorder
 * noting each report as a line of text in the order it arrives. AdNetwork holds static state, so
 * it is reset before and after each test. Nothing happens until the test host steps frames: Start
 * completes the initialisation, LoadAndShow goes on to a playing video, and the tests then advance
 * engine time and compare the recorded events. The times used fit a video of 15 seconds that can
 * be skipped after five.
 */
using Velmarsh.Engine.Audio;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Sdk.Ads;

namespace Velmarsh.Sdk.Tests.Ads;

public sealed class AdNetworkTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly CapturingLogSink _log = new();
    private readonly AdRecorder _recorder = new();

    /// <summary>
    /// The field initialisers have already built the host when this body runs. Reset comes before
    /// the settings are assigned, and the one-second latency is what LoadAndShow's 1.1 s wait is
    /// measured against.
    /// </summary>
    public AdNetworkTests()
    {
        ResourceStore.Default = new ResourceStore(Repo.Content);
        AdNetwork.Reset();
        AdNetwork.Settings = new AdNetworkSettings { LoadLatency = 1f };
    }

    /// <summary>
    /// The network is reset while the host still exists, and the host goes last.
    /// </summary>
    public void Dispose()
    {
        AdNetwork.Reset();
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The default code id has the nine decimal digits a placement needs; an amount of 0 leads to
    /// an unverified reward.
    /// </summary>
    private static PlacementRequest Request(string codeId = "951204370", int amount = 1) =>
        new() { CodeId = codeId, RewardName = "体力", RewardAmount = amount, ImageWidth = 1080, ImageHeight = 1920, Orientation = AdOrientation.Horizontal };

    /// <summary>
    /// Initialisation completes in the next frame, so without the step a load that follows would be
    /// answered as not initialised.
    /// </summary>
    private void Start()
    {
        AdNetwork.Configure(new AdApplication("5120437", "Velmarsh", false));
        AdNetwork.Initialize((_, _) => { });
        _host.Host.StepFrame();
    }

    /// <summary>
    /// Leaves a video that has just begun, with "shown" already cleared from the events, so tests
    /// see only what comes later. Settings that affect playback must be set before the call. Video
    /// is null if the load failed, so this works only with a request that fills.
    /// </summary>
    private VideoOverlay LoadAndShow(PlacementRequest? request = null)
    {
        Start();
        AdNetwork.CreateLoader().LoadRewardedVideo(request ?? Request(), _recorder);
        _host.Host.Advance(1.1f);
        _recorder.Video!.Show();
        _host.Host.StepFrame();
        _recorder.Events.Clear();
        return _recorder.Video.Overlay!;
    }

    /// <summary>
    /// Seven digits pass; none, six, eight, or seven characters with a letter among them fail. A
    /// failure is still reported through the callback, once.
    /// </summary>
    [Theory]
    [InlineData("5120437", true)]
    [InlineData("", false)]
    [InlineData("512043", false)]
    [InlineData("51204370", false)]
    [InlineData("51a0437", false)]
    public void Initialisation_completes_in_the_next_frame_and_needs_a_seven_digit_application_id(string appId, bool started)
    {
        var results = new List<(bool, string)>();
        AdNetwork.Configure(new AdApplication(appId, "Velmarsh", false));

        AdNetwork.Initialize((ok, message) => results.Add((ok, message)));
        Assert.Empty(results);
        _host.Host.StepFrame();

        Assert.Equal(started, Assert.Single(results).Item1);
        Assert.Equal(started, AdNetwork.IsInitialized);
    }

    /// <summary>
    /// Each row gives the code id, a change to the settings and the first event expected. The last
    /// id has only eight digits, so it is refused although the settings would fill it.
    /// </summary>
    public static TheoryData<string, Action<AdNetworkSettings>, string> LoadOutcomes => new()
    {
        { "951204370", _ => { }, "loaded" },
        { "951204370", s => s.FillRate = 0, $"error {AdErrorCodes.NoFill} no video to show for this placement now" },
        { "951204370", s => s.LoadError = (40123, "placement paused"), "error 40123 placement paused" },
        { "95120437", _ => { }, $"error {AdErrorCodes.InvalidPlacement} code id '95120437' is not 9 decimal digits" },
    };

    [Theory]
    [MemberData(nameof(LoadOutcomes))]
    public void A_load_ends_as_the_settings_and_the_request_say(string codeId, Action<AdNetworkSettings> settings, string outcome)
    {
        Start();
        settings(AdNetwork.Settings);

        AdNetwork.CreateLoader().LoadRewardedVideo(Request(codeId), _recorder);
        _host.Host.Advance(1.1f);

        // Only the first event is compared, because after 1.1 s the cache report may have followed
        // "loaded".
        Assert.Equal(outcome, _recorder.Events.First());
        Assert.Equal(outcome == "loaded", _recorder.Video != null);
    }

    [Fact]
    public void A_load_is_answered_after_the_latency_and_the_cache_report_follows_in_a_later_frame()
    {
        Start();
        AdNetwork.Settings.LoadLatency = 2f;
        AdNetwork.CreateLoader().LoadRewardedVideo(Request(), _recorder);

        _host.Host.Advance(1.9f);
        Assert.Empty(_recorder.Events);
        // Stops in the very frame that brings the first event, so "cached" arriving together with
        // "loaded" would show up here.
        _host.Host.RunUntil(() => _recorder.Events.Count > 0, 1f);
        Assert.Equal(new[] { "loaded" }, _recorder.Events);
        _host.Host.StepFrame();
        Assert.Equal(new[] { "loaded", "cached" }, _recorder.Events);
    }

    [Fact]
    public void A_load_before_initialisation_fails()
    {
        AdNetwork.CreateLoader().LoadRewardedVideo(Request(), _recorder);
        // One frame is enough despite the one-second latency: this refusal does not wait for it.
        _host.Host.StepFrame();

        Assert.Equal($"error {AdErrorCodes.NotInitialized} the ad network is not initialised", Assert.Single(_recorder.Events));
    }

    [Fact]
    public void A_fill_rate_between_none_and_all_fills_some_loads()
    {
        Start();
        // The fixed seed makes the draw repeatable. Zero latency lets all 40 loads be answered
        // within the 0.1 s below.
        AdNetwork.Settings = new AdNetworkSettings { FillRate = 0.5, LoadLatency = 0f, Seed = 7 };
        for (var i = 0; i < 40; i++) AdNetwork.CreateLoader().LoadRewardedVideo(Request(), _recorder);
        _host.Host.Advance(0.1f);

        var loaded = _recorder.Events.Count(e => e == "loaded");
        Assert.InRange(loaded, 10, 30);
        // Each load ends in exactly one "loaded" or one error, so the two counts add up to 40;
        // "cached" lines match neither.
        Assert.Equal(40 - loaded, _recorder.Events.Count(e => e.StartsWith("error", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_video_watched_to_its_end_is_rewarded_then_closes_by_its_close_button()
    {
        var overlay = LoadAndShow();
        _host.Host.Advance(14.8f);
        // At 14.8 s the video has not ended. The events may well be empty here, and Assert.All
        // accepts an empty list.
        Assert.All(_recorder.Events, e => Assert.Equal("shown", e));
        Assert.False(overlay.m_CloseButton!.ActiveSelf);

        _host.Host.Advance(0.3f);
        // At about 15.1 s completion is reported before the reward, and the line carries the
        // verified flag, the amount and the name from the request.
        Assert.Equal(new[] { "complete", "reward True 1 体力" }, _recorder.Events.Where(e => e != "shown"));
        Assert.True(overlay.m_CloseButton.ActiveSelf);
        Assert.False(overlay.m_SkipButton!.ActiveSelf);

        _host.Host.Advance(1f); // a button takes no tap in its first moments on screen
        // Taps the point (972, 1764), which lies on the close button.
        _host.Host.Click(1080 - 48 - 60, 1920 - 96 - 60);
        _host.Host.StepFrame();
        Assert.Equal("closed", _recorder.Events.Last());
        Assert.True(overlay.SceneObject.IsDestroyed);
        Assert.Null(_recorder.Video!.Overlay);
    }

    [Fact]
    public void The_first_report_of_a_shown_video_is_that_it_is_shown()
    {
        Start();
        AdNetwork.CreateLoader().LoadRewardedVideo(Request(), _recorder);
        _host.Host.Advance(1.1f);
        _recorder.Events.Clear();

        _recorder.Video!.Show();
        // The second Show neither opens another overlay nor reports again; it only logs the one
        // warning counted below.
        _recorder.Video.Show();
        _host.Host.StepFrame();

        Assert.Equal(new[] { "shown" }, _recorder.Events);
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void Skip_is_taken_only_after_five_seconds_and_gives_no_reward()
    {
        var overlay = LoadAndShow();
        _host.Host.Advance(4.8f);
        // Called directly at 4.8 s, so the refusal comes from Skip itself and not from the state
        // of its button.
        overlay.Skip();
        Assert.Empty(_recorder.Events);

        _host.Host.Advance(0.3f);
        _host.Host.Click(1080 - 48 - 148, 1920 - 96 - 60);
        // Takes the clock to about 17 s, past the end of the video, to show that neither
        // completion nor a reward follows a skip.
        _host.Host.Advance(12f);

        Assert.Equal(new[] { "skipped", "closed" }, _recorder.Events);
        Assert.True(overlay.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_forced_play_error_stops_the_video_and_offers_the_close_button()
    {
        AdNetwork.Settings.PlayErrorAt = 3f;
        var overlay = LoadAndShow();
        // The video is still playing, so this does nothing; otherwise "closed" would come first in
        // the events.
        overlay.Close();
        _host.Host.Advance(3.1f);

        Assert.Equal(new[] { "video error" }, _recorder.Events);
        Assert.Equal(VideoOverlayPhase.Failed, overlay.Phase);
        Assert.True(overlay.m_CloseButton!.ActiveSelf);
        Assert.Equal("视频播放出错了", overlay.m_NoticeText!.Value);
        // Well beyond the video's normal end: after the error no completion or reward arrives, and
        // the overlay waits until Close is called.
        _host.Host.Advance(15f);
        overlay.Close();
        Assert.Equal(new[] { "video error", "closed" }, _recorder.Events);
    }

    [Fact]
    public void While_the_video_plays_the_music_rests_and_the_keys_are_the_videos()
    {
        var music = new SceneObject("music").AddComponent<AudioSource>();
        music.Group = AudioGroup.Music;
        music.Loop = true;
        // 22050 samples of one channel at 22050 Hz make one second of sound, so only Loop keeps
        // the voice alive for the whole video.
        music.Clip = new AudioClip(new float[22050], 1, 22050);
        music.Play();
        var overlay = LoadAndShow();
        var input = _host.Host.World.Input;

        // The voice still exists with volume 0: the music is silenced and not stopped, which is
        // why its volume can return to 1 after the video closes.
        Assert.Equal(0f, music.Voice!.Volume);
        _host.Host.PressKey(Key.Escape); // before the skip time: nothing, and nobody underneath hears it
        Assert.Empty(_recorder.Events);
        Assert.Same(overlay, input.KeyboardOwner);

        _host.Host.Advance(5.2f);
        _host.Host.PressKey(Key.Escape);
        Assert.Equal(new[] { "skipped", "closed" }, _recorder.Events);
        Assert.Null(input.KeyboardOwner);
        Assert.Equal(1f, music.Voice!.Volume);
    }

    [Fact]
    public void A_video_torn_down_with_its_scene_still_reports_its_close_without_a_reward()
    {
        var overlay = LoadAndShow();
        _host.Host.Advance(3f);
        // Destroys the overlay without Close or Skip. The teardown itself has to report the close,
        // drop the overlay reference, give the keyboard back and lift the silence on the music.
        SceneObject.Destroy(overlay.SceneObject);
        _host.Host.StepFrame();

        Assert.Equal(new[] { "closed" }, _recorder.Events);
        Assert.Null(_recorder.Video!.Overlay);
        Assert.Null(_host.Host.World.Input.KeyboardOwner);
        Assert.False(AudioSystem.Of(_host.Host.World).IsSilenced(AudioGroup.Music));
    }

    [Fact]
    public void Enter_closes_a_video_that_has_ended()
    {
        LoadAndShow();
        _host.Host.Advance(15.5f);
        _host.Host.PressKey(Key.Enter);
        Assert.Equal("closed", _recorder.Events.Last());
        // Closing by key after the end adds no second reward to the one given at 15 s.
        Assert.Single(_recorder.Events, e => e.StartsWith("reward", StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_without_a_reward_amount_is_not_verified()
    {
        var overlay = LoadAndShow(Request(amount: 0));
        _host.Host.Advance(15.2f);

        // The reward report still comes at the end of the video, but with its flag false, and no
        // notice is shown.
        Assert.Contains("reward False 0 体力", _recorder.Events);
        Assert.False(overlay.m_Notice!.ActiveSelf);
    }

    [Fact]
    public void The_overlay_counts_down_fills_its_bar_and_starts_without_sound()
    {
        var overlay = LoadAndShow();
        _host.Host.Advance(2f);
        // Two of the five seconds before skipping have passed, which leaves 3.
        Assert.Equal("3 秒后可跳过", overlay.m_SkipLabel!.Value);
        Assert.Equal("声音 关", overlay.m_SoundLabel!.Value);
        Assert.False(overlay.SoundOn);

        _host.Host.Advance(5.5f);
        overlay.ToggleSound();

        // At about 7.5 s of 15 the remaining 7.5 s are shown rounded up as 8, and the bar is half
        // full.
        Assert.Equal("广告 8", overlay.m_Countdown!.Value);
        Assert.InRange(overlay.m_Progress!.FillLevel, 0.49f, 0.51f);
        Assert.Equal("跳过", overlay.m_SkipLabel.Value);
        Assert.True(overlay.SoundOn);
        Assert.Equal("声音 开", overlay.m_SoundLabel.Value);
    }

    [Fact]
    public void The_overlay_lies_over_everything_and_takes_every_tap()
    {
        var below = new SceneObject("Below", rect: true);
        var canvas = below.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.Overlay;
        canvas.SortingOrder = 32000;
        below.AddComponent<CanvasScaler>();
        var buttonObj = new SceneObject("Button", rect: true, parent: below.Transform);
        // Anchors from zero to one with a zero size delta stretch the button over its whole
        // parent, so a tap that got through the overlay would be counted wherever it landed.
        buttonObj.RectTransform!.AnchorMin = System.Numerics.Vector2.Zero;
        buttonObj.RectTransform.AnchorMax = System.Numerics.Vector2.One;
        buttonObj.RectTransform.SizeDelta = System.Numerics.Vector2.Zero;
        buttonObj.AddComponent<Image>();
        var clicks = 0;
        buttonObj.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var overlay = LoadAndShow();
        _host.Host.Advance(1f);

        _host.Host.Click(540, 960);
        _host.Host.Click(540, 72 + 72); // the advertiser's bar
        _host.Host.StepFrame();

        Assert.Equal(0, clicks);
        // The tap in the middle is swallowed without a report; only the one on the bar yields an
        // event.
        Assert.Equal(new[] { "bar" }, _recorder.Events);
        Assert.Equal(RenderMode.Overlay, overlay.SceneObject.GetComponent<Canvas>()!.RenderMode);
    }

    /// <summary>
    /// The first row shows the defaults for empty values: latency 1, no load error, no play error.
    /// In the third, a fill rate of 7 is cut to 1, latency -1 falls back to 1, an error text
    /// without a number gets the Forced code, and "x" counts as no play error.
    /// </summary>
    [Theory]
    [InlineData("0", "", "", "", 0.0, 1.0f, null, null)]
    [InlineData("0.25", "2.5", "40123:placement paused", "4", 0.25, 2.5f, 40123, 4f)]
    [InlineData("7", "-1", "busy", "x", 1.0, 1.0f, AdErrorCodes.Forced, null)]
    public void Settings_are_read_from_the_environment(string fill, string latency, string loadError, string playError,
        double fillRate, float loadLatency, int? errorCode, float? playErrorAt)
    {
        var vars = new Dictionary<string, string>
        {
            ["VELMARSH_ADS_FILL_RATE"] = fill, ["VELMARSH_ADS_LOAD_LATENCY"] = latency,
            ["VELMARSH_ADS_LOAD_ERROR"] = loadError, ["VELMARSH_ADS_PLAY_ERROR"] = playError,
        };

        // The lookup is passed in as a function, so the test leaves the process environment alone;
        // a name missing from the dictionary reads as null.
        var s = AdNetworkSettings.FromLookup(k => vars.GetValueOrDefault(k));

        Assert.Equal((fillRate, loadLatency, errorCode, playErrorAt), (s.FillRate, s.LoadLatency, s.LoadError?.Code, s.PlayErrorAt));
    }
}

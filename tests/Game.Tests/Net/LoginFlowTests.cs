/*
 * Plays the login flow of the start screen, from the version check to the main scene, in a
 * LoginBed that each test builds and disposes. Taps drive the panel, the scripted server or the
 * WeChat double answers, and Until steps frames until the awaited state shows or 10 s of real time
 * have passed. Claims that something did not happen come after Settle, which leaves late requests
 * time to arrive. The bed sets process-wide state (environment key, default stores, NetSecret,
 * StartSettings) and restores or clears it on Dispose, so these tests must not run beside others
 * that use the same state.
 */
using Velmarsh.Game.Core;
using Velmarsh.Game.Net;

namespace Velmarsh.Game.Tests.Net;

/// <summary>The start screen's login flow, played by taps on the shipped start scene against a scripted server.</summary>
public class LoginFlowTests
{
    [Fact]
    public void Local_mode_sends_nothing_shows_the_buttons_at_once_and_switches_on_reaching_95()
    {
        using var bed = new LoginBed(local: true);
        // The bed has stepped a single 0.02 s frame since loading the scene, so buttons seen here
        // did not wait for an answer.
        Assert.True(bed.Shown(bed.Panel.m_LoginGuestBtn) && bed.Shown(bed.Panel.m_LoginBtn));
        Assert.False(bed.Shown(bed.Panel.m_Connecting));

        bed.Tap(bed.Panel.m_LoginGuestBtn);
        Assert.True(bed.Shown(bed.Panel.m_ProgressBar));
        Assert.False(bed.Shown(bed.Panel.m_LoginGuestBtn));
        bed.Until(() => bed.MainActive);
        // The list keeps each report since the bed was built, so its maximum shows how far the bar
        // got; the room up to 97 allows a step or two past 95.
        Assert.InRange(bed.Progress.Max(), 95, 97); // in at 95, not after waiting for 100
        // Without this wait the list of requests could be empty only because one was still on its
        // way.
        bed.Settle();
        Assert.Empty(bed.Requests);
    }

    /// <summary>
    /// The text under test becomes the client's own version, while the server keeps answering
    /// 1.0.0. The match is exact: a trailing space, a leading V or an empty text each lead to the
    /// update button.
    /// </summary>
    [Theory]
    [InlineData(LoginBed.Version, true)]
    [InlineData("1.0.0 ", false)]   // white space counts
    [InlineData("V1.0.0", false)]
    [InlineData("", false)]
    public void The_version_answer_shows_the_buttons_only_for_the_same_version_text(string ours, bool same)
    {
        using var bed = new LoginBed(version: ours);
        Assert.False(bed.Shown(bed.Panel.m_Login)); // hidden while the check is pending
        Assert.True(bed.Shown(bed.Panel.m_Connecting));
        var update = bed.Panel.m_UpdateBtn;
        // Waiting for either button lets a wrong outcome end the wait and fail on the comparisons
        // below, not on a timeout.
        bed.Until(() => bed.Shown(bed.Panel.m_Login) || bed.Shown(update));
        bed.Settle();
        Assert.Equal(same, bed.Shown(bed.Panel.m_Login));
        Assert.Equal(!same, bed.Shown(update));
        Assert.False(bed.Shown(bed.Panel.m_Connecting));
        Assert.Contains(same ? " not need to update" : "need to update", bed.Log.Infos);
        Assert.Equal(new[] { "GET /version" }, bed.Requests);
    }

    /// <summary>
    /// With null the variable is removed and the bed enciphers with SceneKey. The buttons come up
    /// only after the version answer has been read, so UntilButtons already shows that client and
    /// server use the same key.
    /// </summary>
    [Theory]
    [InlineData(LoginBed.EnvKey)]
    [InlineData(null)]   // the start scene's own development key
    public void The_key_text_comes_from_the_environment_or_else_from_the_start_scene(string? environmentKey)
    {
        using var bed = new LoginBed(key: environmentKey);
        bed.UntilButtons();
        Assert.Equal(bed.Key, NetSecret.Value);
    }

    /// <summary>
    /// Consent is given when the scene opens, so the first tap on the consent button withdraws it
    /// and the last one gives it back. The Android bed matters: on desktop the WeChat button does
    /// nothing anyway, and an empty call list would prove little.
    /// </summary>
    [Fact]
    public void Without_consent_both_login_buttons_only_show_the_consent_tip()
    {
        using var bed = new LoginBed(android: true);
        bed.UntilButtons();
        bed.Tap(bed.Panel.m_CommitBtn);
        Assert.False(bed.Panel.m_UserAgreeAnnounce);
        Assert.False(bed.Shown(bed.Panel.m_CommitImage));

        bed.Tap(bed.Panel.m_LoginGuestBtn);
        Assert.True(bed.Shown(bed.Panel.m_Tips));
        Assert.Equal(LoginPanel.ConsentTip, bed.Panel.m_Tips!.Value);
        // Blanked so that the next check sees the tip written by the WeChat button, not the one
        // left by the guest button.
        bed.Panel.m_Tips.Value = "";
        bed.Tap(bed.Panel.m_LoginBtn);
        Assert.Equal(LoginPanel.ConsentTip, bed.Panel.m_Tips.Value);
        bed.Settle();
        Assert.Equal(new[] { "GET /version" }, bed.Requests);
        Assert.Empty(bed.Bridge!.Calls);
        Assert.True(bed.Shown(bed.Panel.m_LoginGuestBtn));

        bed.Tap(bed.Panel.m_CommitBtn);
        Assert.True(bed.Shown(bed.Panel.m_CommitImage));
    }

    [Fact]
    public void Each_text_link_opens_its_panel_and_hides_the_other_and_close_hides_it()
    {
        using var bed = new LoginBed(local: true);
        var (terms, privacy) = (bed.Panel.m_TermsOfServicePanel!, bed.Panel.m_PrivacyPolicyPanel!);
        bed.Tap(bed.Panel.m_TermsOfServiceBtn);
        Assert.True(terms.ActiveSelf && !privacy.ActiveSelf);
        // Called directly, with the terms panel still open, to show that opening one panel closes
        // the other.
        bed.Panel.OpenPrivacyPolicyPanel(null!); // the open panel covers the links
        Assert.True(privacy.ActiveSelf && !terms.ActiveSelf);
        bed.Tap(privacy.GetComponent<TermsPanel>()!.close);
        Assert.False(privacy.ActiveSelf);
        bed.Tap(bed.Panel.m_TermsOfServiceBtn);
        bed.Tap(terms.GetComponent<TermsPanel>()!.close);
        Assert.False(terms.ActiveSelf);
        Assert.True(bed.Panel.m_UserAgreeAnnounce); // taps on the panels did not reach the consent row
    }

    [Fact]
    public void A_guest_login_sends_the_device_code_fetches_the_record_and_enters_the_main_scene()
    {
        using var bed = new LoginBed();
        bed.UntilButtons();
        var device = GlobalGameData.PlayerCodeImei;
        Assert.False(string.IsNullOrEmpty(device));
        // Taken before the scene switch, so the later reference check tells a surviving bridge
        // from a newly built one.
        var bridge = WxBridge.Instance;
        bed.Tap(bed.Panel.m_LoginGuestBtn);
        bed.Until(() => bed.MainActive);
        bed.Settle();
        Assert.False(LoadMgr.HasInstance);                         // it went with the start scene
        Assert.True(bridge is { IsDestroyed: false } && ReferenceEquals(bridge, WxBridge.Instance)); // the bridge stays for late answers
        // Once from the button, once from LoadMgr, whose answer leads on.
        Assert.Equal(new[] { "GET /version", "POST /guest", "POST /guest", "GET /player/g-1" }, bed.Requests);
        // ParseQueryString undoes the form encoding. A bare + in the Base64 would come back as a
        // space and spoil the cipher text, so this also holds the client to escaping it.
        var body = System.Web.HttpUtility.ParseQueryString(bed.Server.Seen.First(r => r.Method == "POST").Body)["data"]!;
        Assert.Equal($"{{\"imei\":\"{device}\"}}", Hypocrite.FromHypocrite(body, bed.Key));
    }

    /// <summary>
    /// Neither the sign nor the first digit decides: -100 goes out as GET /login/-100 and 0a1B2c3D
    /// is a code although it starts with 0, while -2, 0 and an empty answer end in the tip.
    /// </summary>
    [Theory]
    [InlineData("0a1B2c3D", true)]
    [InlineData("-100", true)]     // a whole number, yet it counts as a code
    [InlineData("-2", false)]
    [InlineData("0", false)]
    [InlineData("", false)]
    public void A_WeChat_answer_logs_in_with_a_code_and_shows_the_tip_for_an_error_number(string answer, bool logsIn)
    {
        using var bed = new LoginBed(android: true);
        bed.Bridge!.Answer = answer;
        bed.UntilButtons();
        bed.Tap(bed.Panel.m_LoginBtn);
        // Checked straight after the tap, with no wait: the bridge is called within the frames
        // that Tap itself steps, and just once.
        Assert.Equal("WXlogin", Assert.Single(bed.Bridge.Calls));
        if (logsIn)
        {
            bed.Until(() => bed.MainActive);
            // One login request here, where the guest login sends its POST twice.
            Assert.Equal(new[] { "GET /version", "GET /login/" + answer, "GET /player/g-1" }, bed.Requests);
            Assert.Contains("WXcodeID" + answer, bed.Log.Infos);
            return;
        }
        bed.Until(() => bed.Shown(bed.Panel.m_Tips));
        Assert.Equal(LoginPanel.WeChatFailedTip, bed.Panel.m_Tips!.Value);
        // The consent button must return along with both login buttons, so that the player can try
        // again from the same state.
        Assert.True(bed.Shown(bed.Panel.m_LoginBtn) && bed.Shown(bed.Panel.m_LoginGuestBtn) && bed.Shown(bed.Panel.m_CommitBtn));
        Assert.False(bed.Shown(bed.Panel.m_ProgressBar));
        bed.Settle();
        Assert.Equal(new[] { "GET /version" }, bed.Requests);
    }

    [Fact]
    public void On_desktop_the_WeChat_button_does_nothing()
    {
        // A bed without the android flag installs no bridge double, which stands for the desktop
        // case.
        using var bed = new LoginBed();
        bed.UntilButtons();
        bed.Tap(bed.Panel.m_LoginBtn);
        bed.Settle();
        Assert.Equal(new[] { "GET /version" }, bed.Requests);
        Assert.False(bed.Shown(bed.Panel.m_Tips));
        Assert.True(bed.Shown(bed.Panel.m_LoginBtn) && bed.Shown(bed.Panel.m_LoginGuestBtn));
    }

    [Fact]
    public void A_login_finished_before_95_switches_on_the_report_of_95()
    {
        using var bed = new LoginBed();
        bed.UntilButtons();
        bed.Tap(bed.Panel.m_LoginGuestBtn);
        // Frames of 1 ms: the bar climbs one step per 10 frames while the answers come in.
        bed.Until(() => bed.Panel.m_LoginState, frame: 0.001f);
        // The login is done but the bar is short of 95, so the scene must not switch yet: it takes
        // both, and here the bar comes last.
        Assert.True(bed.Panel.m_ProgressValue < 0.95f);
        Assert.False(bed.MainActive);
        bed.Until(() => bed.MainActive);
        Assert.InRange(bed.Progress.Max(), 95, 97);
    }

    [Fact]
    public void A_bar_at_100_before_the_login_finishes_switches_in_the_login_finished_step()
    {
        using var bed = new LoginBed();
        using var hold = new ManualResetEventSlim();
        // Only the answer to /player/ waits on this, so the version check and the guest login
        // still pass. It waits 20 s at most, longer than the 10 s Until allows.
        bed.HoldPlayerRecord = hold;
        bed.UntilButtons();
        bed.Tap(bed.Panel.m_LoginGuestBtn);
        // More than five reports of 100 mean the bar has stayed full over several frames without
        // switching the scene.
        bed.Until(() => bed.Progress.Count(p => p == 100) > 5); // full, and reported again each frame
        Assert.False(bed.MainActive);
        Assert.False(bed.Panel.m_LoginState);
        hold.Set();
        bed.Until(() => bed.MainActive);
        Assert.True(bed.Panel.m_LoginState);
    }

    /// <summary>
    /// Counted from the first tip, the checks fall at 0.25, 0.6 and 1.05 s. The first tip's 0.5 s
    /// timer runs out by 1.05 s, when the second tip is only 0.45 s old, and hides it while leaving
    /// its text in place.
    /// </summary>
    [Fact]
    public void A_second_tip_during_the_first_ones_hide_timer_is_hidden_when_that_timer_fires()
    {
        using var bed = new LoginBed(local: true);
        var tips = bed.Panel.m_Tips!;
        bed.Panel.PlayTips("一");
        bed.Advance(0.25f);
        Assert.InRange(tips.Transform.LocalScale.X, 0.05f, 0.55f); // growing
        bed.Advance(0.35f);                                         // grown; its 0.5 s hide timer runs
        Assert.Equal(0.6f, tips.Transform.LocalScale.X, 3);
        bed.Panel.PlayTips("二");
        Assert.True(bed.Shown(tips));
        Assert.Equal(0f, tips.Transform.LocalScale.X);
        bed.Advance(0.45f);                                         // the first timer fires (its own tween runs on)
        Assert.False(bed.Shown(tips));
        Assert.Equal("二", tips.Value);
    }

    [Fact]
    public void The_opening_notice_hides_after_a_second()
    {
        using var bed = new LoginBed(local: true);
        bed.Advance(0.9f);
        Assert.True(bed.Shown(bed.Panel.m_Tip));
        bed.Advance(0.2f);
        Assert.False(bed.Shown(bed.Panel.m_Tip));
    }

    // Mended: an unanswered version check used to be sent again at once, without end, in a tight
    // loop. It is repeated over plain http after pauses of 1, 2, 4, 8 and then 16 s at most, and the
    // screen says it is connecting.
    [Fact]
    public void An_unanswered_version_check_is_repeated_after_growing_capped_pauses_while_the_screen_says_so()
    {
        using var bed = new LoginBed();
        var failures = 6;
        // Interlocked because answers are given outside the test's own thread. The count goes 5,
        // 4, 3, 2, 1, 0 for six failures; the seventh request brings it to -1 and gets the
        // standard answer.
        bed.Answering(r => Interlocked.Decrement(ref failures) >= 0 ? (503, "<html>busy</html>") : bed.Standard(r));
        var sentAt = new List<double>();
        var seen = 0;
        var time = bed.World.Time;
        // The 30 s are real time; the pauses add up to 47 s of engine time, played in 0.02 s
        // frames.
        bed.Until(() =>
        {
            // Until evaluates this condition twice per frame, so the count in seen keeps a request
            // from being noted more than once.
            if (bed.Server.Seen.Count > seen) { seen = bed.Server.Seen.Count; sentAt.Add(time.SinceStartPrecise); }
            // While a request is out, frames wait for the socket, so engine time barely passes in flight.
            if (bed.Panel.m_Connecting!.Value == LoginPanel.ConnectingText) Thread.Sleep(20);
            return bed.Shown(bed.Panel.m_Login);
        }, 30);
        Assert.Equal(7, sentAt.Count);
        var pauses = sentAt.Zip(sentAt.Skip(1), (a, b) => b - a).ToArray();
        var expected = new[] { 1.0, 2, 4, 8, 16, 16 };
        // A retry may not come early; the 0.3 s above covers frame steps and the time a request is
        // in flight.
        for (var i = 0; i < expected.Length; i++) Assert.InRange(pauses[i], expected[i], expected[i] + 0.3);
        // The bed cleared this flag before loading the scene, so the failed checks have set it.
        Assert.True(GlobalGameData.ReplaceNet);
        Assert.False(bed.Shown(bed.Panel.m_Connecting));
    }

    [Fact]
    public void While_the_server_is_unreachable_the_screen_shows_the_retry_line_and_no_buttons()
    {
        using var bed = new LoginBed();
        bed.Answering(_ => (503, "busy"));
        bed.Until(() => bed.Panel.m_Connecting!.Value.Contains("秒后重试"));
        Assert.True(bed.Shown(bed.Panel.m_Connecting));
        Assert.Equal("无法连接服务器，1 秒后重试……", bed.Panel.m_Connecting!.Value);
        Assert.False(bed.Shown(bed.Panel.m_Login));
        // One frame more than the 1 s pause, so the second check has just begun.
        bed.Advance(1.02f);
        Assert.Equal(LoginPanel.ConnectingText, bed.Panel.m_Connecting.Value);
    }

    // Mended: a login answer whose code is not "0" used to leave the player on a full bar forever
    // with no word. The screen now tips and brings the buttons back; a later try can succeed.
    [Theory]
    [InlineData(false, "1", false)]
    [InlineData(true, "1", false)]
    [InlineData(true, "0", true)]   // an error envelope (code 400) around the answer
    public void A_refused_login_tips_and_brings_the_buttons_back_and_a_later_try_gets_in(bool weChat, string code, bool errorEnvelope)
    {
        using var bed = new LoginBed(android: weChat);
        if (bed.Bridge != null) bed.Bridge.Answer = "wx-code";
        // Read anew for each login answer, so setting it to 0 further down is enough to let the
        // later try succeed.
        bed.LoginCode = code;
        var isLogin = (SeenRequest r) => r.RawPath.StartsWith("/login/", StringComparison.Ordinal) || r.RawPath == "/guest";
        // Here the login code in the row is 0, so the refusal comes from the envelope's code 400
        // and null data alone; other requests keep their standard answers.
        if (errorEnvelope) bed.Answering(r => isLogin(r) ? (200, bed.Envelope("null", 400, "请求过于频繁")) : bed.Standard(r));
        bed.UntilButtons();
        var button = weChat ? bed.Panel.m_LoginBtn : bed.Panel.m_LoginGuestBtn;
        bed.Tap(button);
        bed.Until(() => bed.Shown(bed.Panel.m_Tips));
        Assert.Equal(LoginPanel.LoginRefusedTip, bed.Panel.m_Tips!.Value);
        Assert.True(bed.Shown(bed.Panel.m_LoginBtn) && bed.Shown(bed.Panel.m_LoginGuestBtn) && bed.Shown(bed.Panel.m_CommitBtn));
        Assert.False(bed.Shown(bed.Panel.m_ProgressBar));
        Assert.DoesNotContain(bed.Requests, r => r.StartsWith("GET /player/"));
        // Gives a scene switch left over from the refused try time to show itself.
        bed.Advance(1f);
        Assert.False(bed.MainActive);

        bed.Answering(null);
        bed.LoginCode = "0";
        bed.Tap(button);
        bed.Until(() => bed.MainActive);
        Assert.Contains("GET /player/g-1", bed.Requests);
        // Progress covers both tries, so a second load would add a second report of 0.
        Assert.Equal(1, bed.Progress.Count(p => p == 0)); // the main scene was loaded once
    }
}

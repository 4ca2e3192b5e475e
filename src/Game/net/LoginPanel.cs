/*
 * Runs the start scene from its first frame to the hand-over. OnCreated applies the start
 * settings, hooks up the buttons and then either shows the login buttons at once (local mode) or
 * sends a version check, whose answer reaches OnVersion and leads to a retry, the update row or
 * the login buttons. A successful click starts both the login through LoadMgr and the background
 * load through SceneMgr. The two meet in m_LoginState and m_ProgressValue: OnLoginFinished and
 * OnProgressBarChange each test the other's value, so the later one calls ComeInScene. OnDestroyed
 * must undo the listeners, timers and tween set up along the way.
 */
using System.Globalization;
using System.Numerics;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Tweening;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Core;
using Velmarsh.Game.Game;
using Velmarsh.Game.UI;

namespace Velmarsh.Game.Net;

/// <summary>
/// The start screen: checks the version with the game server, asks for consent to the terms of
/// service and the privacy policy, logs the player in (guest or WeChat) and meanwhile loads the
/// main scene behind a progress bar. The main scene takes over once the login has finished and
/// the bar has reached 95 %, whichever comes last.
/// </summary>
public sealed class LoginPanel : Component
{
    /// <summary>The name of the scene the login leads to.</summary>
    public const string MainScene = "Main";

    public const string ConsentTip = "请先同意用户协议及隐私政策！";
    public const string WeChatFailedTip = "微信登陆失败！";
    public const string LoginRefusedTip = "登录失败，请稍后再试！";
    public const string ConnectingText = "正在连接服务器……";

    /// <summary>Pause before the first repeat of an unanswered version check; it doubles up to <see cref="RetryPauseCap"/>.</summary>
    public const float RetryPauseFirst = 1f;
    public const float RetryPauseCap = 16f;

    public SceneObject? m_Login;
    public UIButton? m_LoginBtn;
    public UIButton? m_LoginGuestBtn;
    public UIButton? m_CommitBtn;
    public SceneObject? m_CommitImage;
    public UIButton? m_TermsOfServiceBtn;
    public UIButton? m_PrivacyPolicyBtn;
    public SceneObject? m_TermsOfServicePanel;
    public SceneObject? m_PrivacyPolicyPanel;
    public UIButton? m_UpdateBtn;
    public Image? m_ProgressBar;
    public Text? m_Tips;
    public SceneObject? m_Tip;
    /// <summary>The line that tells the player the server is being reached while the version check is unanswered.</summary>
    public Text? m_Connecting;

    /// <summary>
    /// Current state of the consent tick; both login clicks stop at ConsentTip while it is false.
    /// </summary>
    public bool m_UserAgreeAnnounce = true;
    public string VersionContent = "";
    /// <summary>
    /// Local mode: the version check and the server login are both skipped.
    /// </summary>
    public bool m_Local;
    public VersionData? m_CurVersion;
    /// <summary>
    /// Load progress as a fraction from 0 to 1, converted from the percentage SceneMgr reports.
    /// </summary>
    public float m_ProgressValue;
    public bool m_LoginState;
    public Tween? m_TipTween;

    /// <summary>
    /// The delegates are kept in fields so that OnDestroyed can hand RemoveTask the very ones
    /// AddTask received; a lambda written out a second time would not compare equal.
    /// </summary>
    private readonly Action _hideTips;
    private readonly Action _hideTip;
    private readonly Action _retryVersion;
    /// <summary>
    /// Unanswered version checks in a row; a non-empty answer sets it back to 0.
    /// </summary>
    private int _versionFailures;
    private bool _mainLoadStarted;

    public LoginPanel()
    {
        _hideTips = HideTips;
        _hideTip = () => m_Tip?.SetActive(false);
        _retryVersion = SendVersionCheck;
    }

    /// <summary>The pause before the next version check after <paramref name="failures"/> unanswered ones.</summary>
    public static float RetryPause(int failures) =>
        failures <= 0 ? 0f : Math.Min(RetryPauseCap, RetryPauseFirst * MathF.Pow(2, Math.Min(failures - 1, 16)));

    /// <summary>
    /// The rows are reached through the parent of a known control, so hiding one hides everything
    /// beside that control too; each is null when its control is not assigned.
    /// </summary>
    private SceneObject? ConsentRow => m_CommitBtn?.Transform.Parent?.SceneObject;
    private SceneObject? UpdateRow => m_UpdateBtn?.Transform.Parent?.SceneObject;
    private SceneObject? ProgressRow => m_ProgressBar?.Transform.Parent?.SceneObject;

    protected override void OnCreated()
    {
        // A start setting replaces the component's own value only when it is present.
        if (StartSettings.Local is { } local) m_Local = local;
        if (StartSettings.VersionContent is { } version) VersionContent = version;
        // Without an assigned tick image, the first child of the consent button serves as the
        // tick.
        if (m_CommitImage == null && m_CommitBtn is { Transform.ChildCount: > 0 } commit) m_CommitImage = commit.Transform.Children[0].SceneObject;

        // The device id is the guest login's code; LoginCallBack later replaces it with the WeChat
        // code.
        GlobalGameData.PlayerCodeImei = Application.DeviceId;
        NetSecret.Value = WxBridge.Instance?.KeyText ?? DeploymentSetting.Resolve(null, NetSecret.EnvironmentVariable);
        PathConfig.Init();

        Listen(m_LoginBtn, LoginBtnClick);
        Listen(m_LoginGuestBtn, LoginGuestBtnClick);
        Listen(m_CommitBtn, CommitBtnClick);
        Listen(m_UpdateBtn, UpdateBtnClick);
        Listen(m_TermsOfServiceBtn, OpenTermsOfServicePanel);
        Listen(m_PrivacyPolicyBtn, OpenPrivacyPolicyPanel);
        // SceneMgr is kept across scenes and outlives this panel, so the subscription has to be
        // taken back in OnDestroyed.
        if (SceneMgr.Instance is { } scenes) scenes.ProgressValueNotify += OnProgressBarChange;

        ProgressRow?.SetActive(false);
        m_CommitImage?.SetActive(m_UserAgreeAnnounce);
        m_Tips?.SceneObject.SetActive(false);
        m_Connecting?.SceneObject.SetActive(false);
        ConsentRow?.SetActive(true);
        UpdateRow?.SetActive(false);
        if (m_Local)
        {
            m_Login?.SetActive(true);
            return;
        }
        m_Login?.SetActive(false);
        SendVersionCheck();
    }

    protected override void OnFirstRun() => TimeMgr.Instance?.AddTask(1f, false, _hideTip, false);

    protected override void OnDestroyed()
    {
        Unlisten(m_LoginBtn, LoginBtnClick);
        Unlisten(m_LoginGuestBtn, LoginGuestBtnClick);
        Unlisten(m_CommitBtn, CommitBtnClick);
        Unlisten(m_UpdateBtn, UpdateBtnClick);
        Unlisten(m_TermsOfServiceBtn, OpenTermsOfServicePanel);
        Unlisten(m_PrivacyPolicyBtn, OpenPrivacyPolicyPanel);
        // HasInstance is asked first so that teardown does not reach for a manager that is already
        // gone.
        if (SceneMgr.HasInstance && SceneMgr.Instance is { } scenes) scenes.ProgressValueNotify -= OnProgressBarChange;
        if (TimeMgr.HasInstance && TimeMgr.Instance is { } timers)
        {
            timers.RemoveTask(_hideTips);
            timers.RemoveTask(_hideTip);
            timers.RemoveTask(_retryVersion);
        }
        // A tween left running could complete later and add a new _hideTips task after the tasks
        // above were removed.
        m_TipTween?.Kill();
    }

    private static void Listen(UIButton? button, Action<PointerEventData> handler)
    {
        if (button != null) UIEvent.AddListener(button.SceneObject, PointerEventKind.PointerClick, handler);
    }

    private static void Unlisten(UIButton? button, Action<PointerEventData> handler)
    {
        if (button != null) UIEvent.RemoveListener(button.SceneObject, PointerEventKind.PointerClick, handler);
    }

    private void SendVersionCheck()
    {
        ShowConnecting(ConnectingText);
        NetManager.Instance?.GetVersion(OnVersion);
    }

    /// <summary>
    /// Null hides the line; any other text shows it.
    /// </summary>
    private void ShowConnecting(string? text)
    {
        if (m_Connecting == null) return;
        m_Connecting.SceneObject.SetActive(text != null);
        if (text != null) m_Connecting.Value = text;
    }

    public void OnVersion(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            // Unanswered: go on over plain http, each time after a longer pause, so an offline game
            // waits instead of asking the network in a tight loop.
            GlobalGameData.ReplaceNet = true;
            NetManager.ReplaceNet();
            // The count is raised before the call, so the first failure waits 1 second (2 to the
            // power 0), then 2, 4 and 8; from the fifth on it stays at 16.
            var pause = RetryPause(++_versionFailures);
            ShowConnecting($"无法连接服务器，{pause:0} 秒后重试……");
            TimeMgr.Instance?.AddTask(pause, false, _retryVersion, false);
            return;
        }
        _versionFailures = 0;
        ShowConnecting(null);
        m_CurVersion = NetHelper.GetObject<VersionData>(text);
        if (m_CurVersion == null) return;
        // Compared as plain text, so any difference counts, whether older or newer: "1.0" and
        // "1.0.0" do not match. The login buttons stay hidden in that case.
        if (VersionContent != m_CurVersion.version)
        {
            Log.Info("need to update");
            UpdateRow?.SetActive(true);
            return;
        }
        m_Login?.SetActive(true);
        Log.Info(" not need to update");
    }

    public void UpdateBtnClick(PointerEventData _)
    {
        if (m_CurVersion != null) Application.OpenUrl(m_CurVersion.url);
    }

    public void CommitBtnClick(PointerEventData _)
    {
        m_UserAgreeAnnounce = !m_UserAgreeAnnounce;
        m_CommitImage?.SetActive(m_UserAgreeAnnounce);
    }

    public void OpenTermsOfServicePanel(PointerEventData _)
    {
        m_TermsOfServicePanel?.SetActive(true);
        m_PrivacyPolicyPanel?.SetActive(false);
    }

    public void OpenPrivacyPolicyPanel(PointerEventData _)
    {
        m_PrivacyPolicyPanel?.SetActive(true);
        m_TermsOfServicePanel?.SetActive(false);
    }

    public void LoginGuestBtnClick(PointerEventData _)
    {
        if (!m_UserAgreeAnnounce)
        {
            PlayTips(ConsentTip);
            return;
        }
        if (m_Local)
        {
            LoginGuestCallBack(GlobalGameData.PlayerCodeImei ?? "");
            return;
        }
        // This answer only has to parse as a login record; its code is not examined here.
        // LoginGuestCallBack then logs in through LoadMgr, which checks the code and fetches the
        // player record.
        NetManager.Instance?.LoginGuest(LoadMgr.GuestBody(), answer =>
        {
            if (NetHelper.GetObject<LoginData>(answer) != null) LoginGuestCallBack(GlobalGameData.PlayerCodeImei ?? "");
        });
        // Hidden while the answer is pending, so a second click cannot send another request;
        // ShowCommitState(true) brings it back.
        m_LoginGuestBtn?.SceneObject.SetActive(false);
    }

    public void LoginGuestCallBack(string code)
    {
        if (m_Local)
        {
            ShowCommitState(false);
            LoadMain();
            // No server answer will come in local mode, so the login counts as finished here and
            // OnProgressBarChange alone lets the scene in.
            m_LoginState = true;
            return;
        }
        if (string.IsNullOrEmpty(code))
        {
            ShowCommitState(true);
            PlayTips(WeChatFailedTip);
            return;
        }
        ShowCommitState(false);
        GlobalGameData.PlayerCodeImei = code;
        LoadMain();
        LoadMgr.Instance?.LoginGuest(OnLoginFinished, OnLoginRefused);
    }

    public void LoginBtnClick(PointerEventData _)
    {
        if (!m_UserAgreeAnnounce)
        {
            PlayTips(ConsentTip);
            return;
        }
        try { WxBridge.Instance?.LoginWX(LoginCallBack); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Whether a WeChat answer is an authorisation code: not empty, and not a whole number other than -100.</summary>
    public static bool IsAuthorisationCode(string? code) =>
        !string.IsNullOrEmpty(code)
        && (!int.TryParse(code, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) || number == -100);

    public void LoginCallBack(string code)
    {
        // An empty text or "-2" is refused, while "-100" and "081abc" pass. Digits too large for
        // an int, such as "99999999999", do not parse as a number and pass as well.
        if (!IsAuthorisationCode(code))
        {
            ShowCommitState(true);
            PlayTips(WeChatFailedTip);
            return;
        }
        ShowCommitState(false);
        // LoadMgr.Login takes no code argument but reads this field, so it must be set before the
        // call.
        GlobalGameData.PlayerCodeImei = code;
        LoadMgr.Instance?.Login(OnLoginFinished, OnLoginRefused);
        LoadMain();
    }

    // The main scene loads once; a login tried again after a refusal finds it ready and waiting.
    private void LoadMain()
    {
        if (_mainLoadStarted) return;
        _mainLoadStarted = true;
        // False keeps the loaded scene waiting until ComeInScene is called.
        SceneMgr.Instance?.LoadSceneAsync(MainScene, false);
    }

    /// <summary>
    /// True offers the buttons and the consent row; false swaps them for the progress bar.
    /// </summary>
    public void ShowCommitState(bool state)
    {
        m_LoginBtn?.SceneObject.SetActive(state);
        m_LoginGuestBtn?.SceneObject.SetActive(state);
        ConsentRow?.SetActive(state);
        ProgressRow?.SetActive(!state);
    }

    private void OnLoginFinished()
    {
        m_LoginState = true;
        // Covers a login that ends after the bar is far enough; otherwise OnProgressBarChange
        // enters the scene.
        if (m_ProgressValue >= 0.95f) SceneMgr.Instance?.ComeInScene();
    }

    // The server turned the login down: the buttons come back so the player can try again.
    private void OnLoginRefused(string code)
    {
        // The code is empty when the answer was no login record. m_LoginState stays false, so the
        // main scene goes on loading but is not entered.
        Log.Warning("登录被拒绝，code: " + code);
        ShowCommitState(true);
        PlayTips(LoginRefusedTip);
    }

    public void OnProgressBarChange(int progress)
    {
        m_ProgressValue = progress / 100f;
        if (m_ProgressBar != null) m_ProgressBar.FillLevel = m_ProgressValue;
        // A report of 94 gives 0.94 and waits, 95 is enough; SceneMgr likewise grants activation
        // only above 94. It repeats its report on each pass from there on, and calling ComeInScene
        // again merely sets the same flags.
        if (m_LoginState && m_ProgressValue >= 0.95f) SceneMgr.Instance?.ComeInScene();
    }

    /// <summary>Shows a short tip that grows in and hides half a second after.</summary>
    public void PlayTips(string content)
    {
        if (m_Tips == null) return;
        // An earlier tween would keep scaling the same text and, on completing, schedule a hide
        // for the new tip.
        m_TipTween?.Kill();
        m_Tips.Value = content;
        m_Tips.Transform.LocalScale = Vector3.Zero;
        m_Tips.SceneObject.SetActive(true);
        // The hide is scheduled on completion, so its half second starts only when the tip is
        // fully grown.
        m_TipTween = m_Tips.Transform.TweenScale(0.6f, 0.5f)
            .OnComplete(() => TimeMgr.Instance?.AddTask(0.5f, false, _hideTips, false));
    }

    private void HideTips() => m_Tips?.SceneObject.SetActive(false);
}

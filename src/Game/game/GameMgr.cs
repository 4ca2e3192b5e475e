using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Platform;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Ads;
using Velmarsh.Game.Content;
using Velmarsh.Game.Core;
using Velmarsh.Game.Presentation;
using Velmarsh.Game.StoryUI;
using Velmarsh.Story.Audio;
using Velmarsh.Story.Playback;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.State;

namespace Velmarsh.Game.Game;

/// <summary>
/// Runs the main scene: starts the story engine and, once it is ready, loads the tables and the
/// player profile and plays the start script. Saves the profile when the game goes to the
/// background or quits, and quits after <see cref="ExitTime"/> seconds in the background.
/// </summary>
public sealed class GameMgr : Component
{
    /// <summary>Key and value of the first-run flag in the preference store.</summary>
    public const string FirstLogin = "FirstLogin";

    public static GameMgr? Instance { get; private set; }

    /// <summary>How the story engine is started; the default configuration when none (tests set their own).</summary>
    public static StoryConfiguration? StoryConfiguration { get; set; }

    /// <summary>Whether a story has been started from the title menu (owned by the title menu).</summary>
    public bool IsStartGame;

    /// <summary>Seconds the game may stay in the background before it quits.</summary>
    public float ExitTime = 120f;

    // Ad network deployment settings from the scene; VELMARSH_ADS_* environment variables win.
    public string m_AdAppId = "";
    public string m_AdReward1Code = "";
    public string m_AdReward2Code = "";

    // Analytics deployment settings from the scene; VELMARSH_ANALYTICS_* environment variables win.
    public string m_AnalyticsAppKey = "";
    public string m_AnalyticsChannelId = "";
    public string m_AnalyticsEndpoint = "";

    private bool _isPaused;

    public StateManager? StateManager { get; private set; }
    public ScriptPlayer? ScriptPlayer { get; private set; }
    public IUIManager? UIManager { get; private set; }
    public StoryAudioManager? AudioManager { get; private set; }
    public ScriptManager? ScriptManager { get; private set; }

    /// <summary>The start script chosen by the last boot ("Start" or "StartDirect").</summary>
    public string? StartScriptName { get; private set; }

    /// <summary>The start routine of the last boot (completes once the start script is playing).</summary>
    public Task? StartTask { get; private set; }

    protected override void OnCreated()
    {
        Instance = this;
        AudioMgr.InstallButtonClicks(SceneObject.World);
        StoryEngine.RegisterCommands(typeof(GameMgr).Assembly);
        var initialization = StoryEngine.InitializeAsync(StoryConfiguration);
        StoryEngine.InitializationFinished += OnStoryEngineReady;
        if (StoryEngine.IsInitialized && initialization.IsCompleted) OnStoryEngineReady(); // a second main scene
    }

    protected override void OnFirstRun()
    {
        // The rewarded-video pool first, then the analytics sender.
        ADConfig.AppId = DeploymentSetting.Resolve(m_AdAppId, "VELMARSH_ADS_APPID");
        ADManager.ReWardType1Code = DeploymentSetting.Resolve(m_AdReward1Code, "VELMARSH_ADS_REWARD1_CODE");
        ADManager.ReWardType2Code = DeploymentSetting.Resolve(m_AdReward2Code, "VELMARSH_ADS_REWARD2_CODE");
        ADManager.Instance?.Init();
        StatsManager.APPKEY_QUOR = DeploymentSetting.Resolve(m_AnalyticsAppKey, "VELMARSH_ANALYTICS_APPKEY");
        StatsManager.CHANNELID = DeploymentSetting.Resolve(m_AnalyticsChannelId, "VELMARSH_ANALYTICS_CHANNEL");
        StatsManager.Endpoint = DeploymentSetting.Resolve(m_AnalyticsEndpoint, "VELMARSH_ANALYTICS_URL");
        StatsManager.Instance.Init();
    }

    protected override void OnDestroyed()
    {
        StoryEngine.InitializationFinished -= OnStoryEngineReady;
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
            AudioMgr.UninstallButtonClicks();
        }
        StoryHud.FindHud = null;
    }

    private void OnStoryEngineReady()
    {
        if (IsDestroyed) return;
        ScriptPlayer = StoryEngine.GetService<ScriptPlayer>();
        StateManager = StoryEngine.GetService<StateManager>();
        UIManager = StoryEngine.GetService<IUIManager>();
        AudioManager = StoryEngine.GetService<StoryAudioManager>();
        ScriptManager = StoryEngine.GetService<ScriptManager>();
        StoryHud.FindHud = () => UIManager?.GetUI<ILogicTreeLockView>();
        StartTask = RunStartAsync();
        TaskObserver.Observe(StartTask, "starting the story");
    }

    private async Task RunStartAsync()
    {
        TableManager.Instance?.Init();
        PlayerInfoDataMgr.Instance.Init();
        // A player who left during the opening of an earlier launch has no first-run flag yet but has
        // a quick save: the title's continue takes them back to their line instead of the opening's start.
        var firstRunDone = PreferenceStore.Default.GetString(FirstLogin) == FirstLogin;
        StartScriptName = firstRunDone || HasQuickSave() ? "StartDirect" : "Start";
        var script = StartScriptName;
        await StateManager!.ResetStateAsync(() => ScriptPlayer!.PreloadAndPlayAsync(script, 0, 0, null));
        // The opening starts the story without the title's start button: it arms the same timer, so
        // leaving the game mid-opening quick-saves like leaving it mid-chapter.
        if (script == "Start") TimeMgr.Instance?.AddTask(MyTitleMenu.StartSaveDelay, false, () => IsStartGame = true, false);
    }

    private bool HasQuickSave() =>
        StateManager is { } state && state.SlotManager.SlotExists(state.Configuration.GetQuickSaveSlotId(MyTitleMenu.QuickSaveNumber));

    /// <summary>Whether the game is in the background; writing it runs the focus handling.</summary>
    public bool IsPaused
    {
        get => _isPaused;
        set
        {
            _isPaused = value;
            if (!value)
            {
                TimeMgr.Instance?.RemoveTask(QuitGame);
                return;
            }
            try
            {
                EventManager.OnLoseFocusNotity.BroadCastEvent();
            }
            finally
            {
                // A failing listener must not cost the player the profile.
                SaveData();
                TimeMgr.Instance?.AddTask(ExitTime, false, QuitGame, false);
            }
        }
    }

    protected override void OnFocusChanged(bool hasFocus) => IsPaused = !hasFocus;

    protected override void OnPauseChanged(bool paused) => IsPaused = paused;

    protected override void OnQuitting() => SaveData();

    /// <summary>Writes the player profile to the preference store (nothing before it was loaded).</summary>
    public void SaveData()
    {
        var profile = PlayerInfoDataMgr.Instance;
        if (!profile.IsLoaded)
        {
            Log.Warning("The player profile is not loaded yet; nothing to save.");
            return;
        }
        profile.SaveData();
    }

    public void QuitGame() => Application.Quit();
}

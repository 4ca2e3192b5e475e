using System.Globalization;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Platform;
using Velmarsh.Engine.Timing;
using Velmarsh.Story.Audio;
using Velmarsh.Story.Playback;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.Scripts;

namespace Velmarsh.Story.State;

/// <summary>
/// Owns the story state and its save slots: resets it for a new game, saves it into slots (quick
/// saves rotate so number 1 is the newest), loads it back to the exact spot and screen, and keeps
/// the global state (read lines, <c>G_</c> variables) and the settings, which survive loads and
/// new games. Everything runs on the main thread; files are written atomically.
/// </summary>
public sealed class StateManager : IStoryService
{
    /// <summary>Backlog messages kept in a save.</summary>
    public const int SavedBacklogMessages = 50;

    // not valid slot ids (they hold a '.'), so slot listings never take them for saves
    private const string GlobalFileName = "story.global.json";
    /// <summary>File of the settings in the saves folder.</summary>
    public const string SettingsFileName = "story.settings.json";

    /// <summary>
    /// The settings stored in <paramref name="savesFolder"/> (default <c>UserData.Folder/saves</c>),
    /// read without starting the engine, for a host that applies them before its window opens.
    /// Defaults when there are none or the file cannot be read; the file is left as it is (the
    /// engine sets a damaged one aside when it starts).
    /// </summary>
    public static StorySettings PeekSettings(string? savesFolder = null)
    {
        try
        {
            var path = Path.Combine(savesFolder ?? Path.Combine(UserData.Folder, "saves"), SettingsFileName);
            if (File.Exists(path) && PlainJson.TryFromJson<StorySettings>(File.ReadAllText(path), out var stored, out _) && stored is not null)
                return stored.Sanitize();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return StorySettings.Defaults;
    }

    private readonly StoryServices _services;
    private readonly StoryConfiguration _storyConfiguration;
    private bool _subscribed;

    /// <summary>Creates the manager; files go to the configuration's saves folder (default <c>UserData.Folder/saves</c>).</summary>
    public StateManager(StoryServices services, StoryConfiguration configuration)
    {
        _services = services;
        _storyConfiguration = configuration;
        var folder = configuration.SavesFolder ?? Path.Combine(UserData.Folder, "saves");
        Configuration = new StateConfiguration(configuration.QuickSaveSlotCount, configuration.SaveSlotCount, folder);
        SlotManager = new GameStateSlotManager(Configuration);
        ThumbnailProvider = configuration.ThumbnailProvider;
    }

    /// <summary>Slot ids and counts.</summary>
    public StateConfiguration Configuration { get; }

    /// <summary>The save slots on disk.</summary>
    public GameStateSlotManager SlotManager { get; }

    /// <summary>Read lines.</summary>
    public GlobalState GlobalState { get; } = new();

    /// <summary>The player's settings (change them through <see cref="ChangeSettings"/>).</summary>
    public StorySettings Settings { get; private set; } = StorySettings.Defaults;

    /// <summary>Captures the thumbnail stored with a save; null stores none.</summary>
    public IThumbnailProvider? ThumbnailProvider { get; set; }

    /// <summary>Raised when the settings changed.</summary>
    public event Action<StorySettings>? SettingsChanged;

    /// <summary>Raised after a save was written, with its slot id.</summary>
    public event Action<string>? GameSaved;

    /// <summary>Raised after a save was loaded, with its slot id.</summary>
    public event Action<string>? GameLoaded;

    /// <summary>Raised after the story state was reset (before the follow-up tasks).</summary>
    public event Action? StateReset;

    private CustomVariableManager Variables => _services.GetRequired<CustomVariableManager>();
    private ScriptPlayer Player => _services.GetRequired<ScriptPlayer>();

    // ---- lifecycle -----------------------------------------------------------------------------

    Task IStoryService.InitializeServiceAsync()
    {
        SlotManager.Recover();
        LoadSettings();
        LoadGlobalState();
        if (!_subscribed)
        {
            _subscribed = true;
            Application.FocusChanged += OnFocusChanged;
            Application.PauseChanged += OnPauseChanged;
            Application.Quitting += SaveGlobalStateIfChanged;
        }
        return Task.CompletedTask;
    }

    void IStoryService.DestroyService()
    {
        SaveGlobalStateIfChanged();
        Application.FocusChanged -= OnFocusChanged;
        Application.PauseChanged -= OnPauseChanged;
        Application.Quitting -= SaveGlobalStateIfChanged;
        _subscribed = false;
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused) SaveGlobalStateIfChanged();
    }

    private void OnPauseChanged(bool paused)
    {
        if (paused) SaveGlobalStateIfChanged();
    }

    // ---- reset ---------------------------------------------------------------------------------

    /// <summary>
    /// Resets the story state (stops playback, clears story variables, stage, printer, choices,
    /// backlog, story UIs and audio; globals and settings stay), then runs the follow-up tasks one
    /// after another, each awaited before the next starts.
    /// </summary>
    public async Task ResetStateAsync(params Func<Task>[] followUps)
    {
        ResetStoryState();
        SaveGlobalStateIfChanged();
        Raise(StateReset);
        foreach (var followUp in followUps ?? Array.Empty<Func<Task>>())
        {
            if (followUp is null) continue;
            await followUp();
        }
    }

    private void ResetStoryState()
    {
        Player.Reset();
        Variables.ResetLocalVariables();
        _services.Get<IStageView>()?.Restore(null, Array.Empty<CharacterState>());
        if (_services.Get<IPrinter>() is { } printer)
        {
            printer.Clear();
            TaskObserver.Observe(printer.ChangeVisibilityAsync(false), "hiding the printer");
        }
        _services.Get<IChoiceView>()?.Clear();
        _services.Get<IBacklog>()?.Clear();
        _services.Get<IUIVisibility>()?.RestoreStoryUIs(Array.Empty<string>());
        if (_services.Get<StoryAudioManager>() is { } audio)
        {
            _ = audio.StopAllMusic(0f);
            _ = audio.StopAllSfx(0f);
        }
    }

    // ---- saving --------------------------------------------------------------------------------

    /// <summary>Saves the story state into a slot; false (logged) when it fails.</summary>
    public Task<bool> SaveGameAsync(string slotId) =>
        Task.FromResult(Saved(slotId, TryCapture(out var data) && SlotManager.Save(slotId, data, CaptureThumbnail())));

    /// <summary>Saves into quick-save slot 1 after moving the older quick saves one number up (the oldest is dropped).</summary>
    public Task<bool> QuickSaveAsync()
    {
        var ok = TryCapture(out var data) && SlotManager.SaveRotating(Configuration.QuickSaveSlotIds, data, CaptureThumbnail());
        return Task.FromResult(Saved(Configuration.GetQuickSaveSlotId(1), ok));
    }

    /// <summary>Empties a slot; false when it held nothing.</summary>
    public bool DeleteSlot(string slotId) => SlotManager.Delete(slotId);

    // a state that cannot be captured (a runaway script left it unusable) fails the save, it does not throw
    private bool TryCapture(out GameStateData data)
    {
        try
        {
            data = CaptureState();
            return true;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error($"The game state could not be captured for saving: {e.Message}");
            data = null!;
            return false;
        }
    }

    private bool Saved(string slotId, bool ok)
    {
        SaveGlobalStateIfChanged();
        if (ok)
        {
            Log.Info($"Saved the game to slot '{slotId}'.");
            Raise(GameSaved, slotId);
        }
        return ok;
    }

    private byte[]? CaptureThumbnail()
    {
        try { return ThumbnailProvider?.CaptureThumbnailPng(); }
        catch (Exception e)
        {
            Log.Error($"Taking the save thumbnail failed: {e.Message}");
            return null;
        }
    }

    /// <summary>The story state as save data.</summary>
    public GameStateData CaptureState()
    {
        var player = Player;
        var resume = player.GetResumePoint();
        var data = new GameStateData
        {
            Version = GameStateData.CurrentVersion,
            SavedAt = WallClock.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            Playback = new PlaybackData
            {
                Playing = player.Playing,
                Spot = ToData(resume.Spot),
                WaitForInputFirst = resume.WaitForInputFirst,
                GosubStack = player.GosubStack.Select(ToData).ToList(),
            },
            Variables = Variables.LocalVariables.Select(p => new VariableData { Name = p.Key, Value = p.Value }).ToList(),
        };
        if (_services.Get<IStageView>() is { } stage)
        {
            data.Stage.Background = stage.Background;
            data.Stage.Characters = stage.Characters.Select(c => new CharacterData { Id = c.Id, Pose = c.Pose, X = c.X, Y = c.Y }).ToList();
        }
        if (_services.Get<IPrinter>() is { } printer)
        {
            data.Printer = new PrinterData { Visible = printer.IsVisible, Author = printer.Author, Text = printer.Text };
        }
        if (_services.Get<IUIVisibility>() is { } ui) data.VisibleUIs = ui.VisibleStoryUIs.ToList();
        if (_services.Get<StoryAudioManager>() is { } audio) data.Music = audio.CaptureMusic().ToList();
        if (_services.Get<IBacklog>() is { } backlog)
        {
            data.Backlog = backlog.Messages.TakeLast(SavedBacklogMessages)
                .Select(m => new BacklogData { Author = m.Author, Text = m.Text, Spot = ToData(m.Spot) }).ToList();
        }
        return data;
    }

    // ---- loading -------------------------------------------------------------------------------

    /// <summary>
    /// Loads a slot: the screen, variables and music are restored and playback goes on from the
    /// saved spot. False (logged) when the slot is empty or damaged, or its script is gone; the
    /// current state is then left as it is.
    /// </summary>
    public async Task<bool> LoadGameAsync(string slotId)
    {
        var data = SlotManager.Load(slotId);
        if (data is null)
        {
            Log.Error($"There is no save to load in slot '{slotId}'.");
            return false;
        }
        if (!await RestoreStateAsync(data)) return false;
        Log.Info($"Loaded the game from slot '{slotId}'.");
        Raise(GameLoaded, slotId);
        return true;
    }

    /// <summary>Loads the newest quick save.</summary>
    public Task<bool> QuickLoadAsync() => LoadGameAsync(Configuration.GetQuickSaveSlotId(1));

    /// <summary>
    /// Puts the story in the state of <paramref name="data"/> and goes on playing from it. With
    /// <paramref name="restoreAudio"/> false the music and effects playing now go on untouched (the
    /// state was taken a moment ago and only the screens were made again).
    /// </summary>
    public async Task<bool> RestoreStateAsync(GameStateData data, bool restoreAudio = true)
    {
        ArgumentNullException.ThrowIfNull(data);
        Script? script = null;
        var spot = data.Playback.Spot;
        if (!string.IsNullOrEmpty(spot.Script))
        {
            script = await _services.GetRequired<ScriptManager>().LoadScriptAsync(spot.Script);
            if (script is null)
            {
                Log.Error($"The save stands in script '{spot.Script}', which is not available; nothing was loaded.");
                return false;
            }
        }

        var player = Player;
        player.Reset();
        Variables.RestoreLocalVariables(data.Variables.Select(v => new KeyValuePair<string, string>(v.Name, v.Value ?? string.Empty)));
        _services.Get<IStageView>()?.Restore(data.Stage.Background,
            data.Stage.Characters.Select(c => new CharacterState(c.Id, c.Pose, Finite(c.X), Finite(c.Y))));
        if (_services.Get<IPrinter>() is { } printer)
        {
            printer.Clear();
            if (data.Printer.Text.Length > 0 || data.Printer.Author is not null)
            {
                printer.SetMessage(data.Printer.Author, data.Printer.Text);
                printer.CompleteReveal();
            }
            TaskObserver.Observe(printer.ChangeVisibilityAsync(data.Printer.Visible), "showing the printer");
        }
        _services.Get<IChoiceView>()?.Clear();
        if (_services.Get<IBacklog>() is { } backlog)
        {
            backlog.Clear();
            foreach (var m in data.Backlog) backlog.AddMessage(new BacklogMessage(m.Author, m.Text, FromData(m.Spot)));
        }
        _services.Get<IUIVisibility>()?.RestoreStoryUIs(data.VisibleUIs);
        if (restoreAudio && _services.Get<StoryAudioManager>() is { } audio)
        {
            _ = audio.StopAllSfx(0f);
            audio.RestoreMusic(data.Music);
        }
        player.RestoreGosubStack(data.Playback.GosubStack.Select(FromData));
        if (script is not null && data.Playback.Playing)
            player.Resume(script, new ResumePoint(FromData(spot), data.Playback.WaitForInputFirst));
        return true;
    }

    // ---- global state and settings -------------------------------------------------------------

    /// <summary>Writes the read lines and global variables.</summary>
    public void SaveGlobalState()
    {
        var data = new GlobalStateData
        {
            ReadLines = GlobalState.ToData(),
            Variables = Variables.GlobalVariables.Select(p => new VariableData { Name = p.Key, Value = p.Value }).ToList(),
        };
        if (!TryWrite(GlobalFileName, data, "the global state")) return;
        GlobalState.Changed = false;
        Variables.GlobalsChanged = false;
    }

    /// <summary>Writes the global state when something in it changed.</summary>
    public void SaveGlobalStateIfChanged()
    {
        if (GlobalState.Changed || Variables.GlobalsChanged) SaveGlobalState();
    }

    /// <summary>Changes the settings, brings them into range, writes them and tells the listeners.</summary>
    public void ChangeSettings(Action<StorySettings> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        var settings = Settings.Clone();
        change(settings);
        Settings = settings.Sanitize();
        SaveSettings();
        Raise(SettingsChanged, Settings);
    }

    /// <summary>Writes the settings.</summary>
    public void SaveSettings() => TryWrite(SettingsFileName, Settings, "the settings");

    private void LoadSettings()
    {
        Settings = (Read<StorySettings>(SettingsFileName, "settings") ?? StorySettings.Defaults).Sanitize();
    }

    private void LoadGlobalState()
    {
        var data = Read<GlobalStateData>(GlobalFileName, "global state");
        GlobalState.Load(data?.ReadLines);
        Variables.RestoreGlobalVariables((data?.Variables ?? new()).Where(v => v is not null)
            .Select(v => new KeyValuePair<string, string>(v.Name ?? string.Empty, v.Value ?? string.Empty)));
    }

    private T? Read<T>(string fileName, string what) where T : class
    {
        var path = Path.Combine(Configuration.SavesFolder, fileName);
        try
        {
            if (!File.Exists(path)) return null;
            string? error = $"larger than {GameStateSlotManager.MaxFileBytes / (1024 * 1024)} MB";
            if (new FileInfo(path).Length <= GameStateSlotManager.MaxFileBytes
                && PlainJson.TryFromJson<T>(File.ReadAllText(path), out var value, out error) && value is not null) return value;
            var aside = path + ".corrupt-" + WallClock.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
            File.Move(path, aside, overwrite: true);
            Log.Error($"The stored {what} is damaged ({error ?? "empty"}); it was moved to {Path.GetFileName(aside)} and defaults are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The stored {what} could not be read: {e.Message}");
        }
        return null;
    }

    private bool TryWrite(string fileName, object data, string what)
    {
        try
        {
            AtomicFile.WriteAllText(Path.Combine(Configuration.SavesFolder, fileName), PlainJson.ToJson(data));
            return true;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error($"Writing {what} failed: {e.Message}");
            return false;
        }
    }

    private static SpotData ToData(PlaybackSpot spot) => new() { Script = spot.ScriptName ?? string.Empty, Line = spot.LineIndex, Inline = spot.InlineIndex };

    private static PlaybackSpot FromData(SpotData spot) => new(spot.Script ?? string.Empty, Math.Max(0, spot.Line), Math.Max(0, spot.Inline));

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    private static void Raise(Action? handler) => Listeners.InvokeEach(handler);

    private static void Raise<T>(Action<T>? handler, T argument) => Listeners.InvokeEach(handler, argument);
}

using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Timing;
using Velmarsh.Story.BuiltinCommands;
using Velmarsh.Story.Commands;
using Velmarsh.Story.Expressions;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.Scripts;
using Velmarsh.Story.State;

namespace Velmarsh.Story.Playback;

/// <summary>
/// Plays scripts part by part: text goes to the printer (revealed, then a wait for input at the
/// end of a text line and at each <c>[i]</c>), commands run in order with a cancellation token
/// that <see cref="Stop"/> (or a new <see cref="Play"/>) cancels. Lines that failed to parse are
/// skipped with an error log line. Auto-play goes on by itself after the text is revealed plus the
/// auto-play delay; skip mode (Control held, or <see cref="SkipRequested"/>) passes waits and reveals
/// on lines already read (every line when the settings allow unread ones). Runs on the main thread;
/// waits are in engine time.
/// </summary>
public sealed class ScriptPlayer : IStoryService
{
    /// <summary>Parts played in one frame before the player lets a frame pass (guards against endless goto loops).</summary>
    public const int MaxPartsPerFrame = 1000;

    private readonly StoryServices _services;
    private readonly List<PlaybackSpot> _gosub = new();
    private Run? _run;
    private PlaybackSpot? _choiceGroupStart;
    private int _waitId;

    /// <summary>Creates the player over the engine's services.</summary>
    public ScriptPlayer(StoryServices services) => _services = services;

    /// <summary>The continue input (click, Space, Enter) and its filter.</summary>
    public ContinueInput Input { get; } = new();

    /// <summary>True while a script plays (waiting for input counts as playing).</summary>
    public bool Playing => _run is not null;

    /// <summary>The script being played (or last played); null before any.</summary>
    public Script? PlayedScript { get; private set; }

    /// <summary>The part being played (or where playback stopped).</summary>
    public PlaybackSpot PlaybackSpot { get; private set; } = PlaybackSpot.None;

    /// <summary>True while the player waits for the continue input.</summary>
    public bool WaitingForInput { get; private set; }

    /// <summary>True while the player waits for a choice to be picked.</summary>
    public bool WaitingForChoice { get; private set; }

    /// <summary>True when auto-play is on.</summary>
    public bool AutoPlayActive { get; private set; }

    /// <summary>Skip mode asked for by the UI (besides holding Control).</summary>
    public bool SkipRequested { get; set; }

    /// <summary>True when skip mode is on (Control held or <see cref="SkipRequested"/>).</summary>
    public bool SkipActive => SkipRequested || ContinueInput.SkipKeyHeld;

    /// <summary>Return spots of <c>@gosub</c>, innermost last.</summary>
    public IReadOnlyList<PlaybackSpot> GosubStack => _gosub;

    /// <summary>Raised when playback of a script starts (also on a jump made with <see cref="Play"/>).</summary>
    public event Action<Script>? OnPlay;

    /// <summary>Raised when playback stops (<see cref="Stop"/>, <c>@stop</c> or the end of the script).</summary>
    public event Action<Script>? OnStop;

    /// <summary>Raised before a command runs.</summary>
    public event Action<Command>? OnCommandExecutionStart;

    /// <summary>Raised after a command has run (not when it was cancelled).</summary>
    public event Action<Command>? OnCommandExecutionFinish;

    /// <summary>Raised when a wait for input starts (true) and ends (false).</summary>
    public event Action<bool>? OnWaitingForInput;

    /// <summary>Raised when auto-play is switched.</summary>
    public event Action<bool>? OnAutoPlayChanged;

    /// <summary>Raised when a choice has been picked, before its assignments and jump.</summary>
    public event Action<ChoiceOption>? OnChoiceMade;

    private StateManager? State => _services.Get<StateManager>();
    private StorySettings Settings => State?.Settings ?? StorySettings.Defaults;
    private IVariableStore Variables => (IVariableStore?)_services.Get<CustomVariableManager>() ?? new VariableDictionary();
    private IPrinter Printer => _services.Get<IPrinter>() ?? throw new InvalidOperationException("The story engine has no printer.");
    private IBacklog? Backlog => _services.Get<IBacklog>();
    private IChoiceView? Choices => _services.Get<IChoiceView>();
    private ScriptManager Scripts => _services.GetRequired<ScriptManager>();
    private static double Now => World.Current.Time.SinceStartPrecise;

    // ---- starting and stopping ------------------------------------------------------------

    /// <summary>
    /// Loads a script by name and plays it from a line and inline index, or from a label (which then
    /// decides the line). Completes once playback has started: true, or false (logged) when the script
    /// or label does not exist.
    /// </summary>
    public async Task<bool> PreloadAndPlayAsync(string scriptName, int startLineIndex = 0, int startInlineIndex = 0, string? label = null)
    {
        var script = await Scripts.LoadScriptAsync(scriptName);
        if (script is null) return false;
        if (!string.IsNullOrEmpty(label))
        {
            var at = script.FindLine(label);
            if (at < 0)
            {
                Log.Error($"Script '{scriptName}' has no label '{label}'.");
                return false;
            }
            startLineIndex = at;
            startInlineIndex = 0;
        }
        Play(script, startLineIndex, startInlineIndex);
        return true;
    }

    /// <summary>
    /// Plays a loaded script from a line and inline index (the first playable part at or after it).
    /// Whatever played before is cancelled; playback runs up to its first wait before this returns.
    /// </summary>
    public void Play(Script? script, int startLineIndex = 0, int startInlineIndex = 0)
    {
        if (script is null)
        {
            Log.Warning("Play was asked for without a script.");
            return;
        }
        StartRun(script, new ResumePoint(new PlaybackSpot(script.Name, Math.Max(0, startLineIndex), Math.Max(0, startInlineIndex)), false));
    }

    /// <summary>Goes on with a script from a resume point taken by <see cref="GetResumePoint"/> (loading a save).</summary>
    public void Resume(Script script, ResumePoint point)
    {
        ArgumentNullException.ThrowIfNull(script);
        StartRun(script, point);
    }

    /// <summary>
    /// Puts a new version of a script in the place of the old one (a writer saved it while it played).
    /// When it is the script playing, playback goes on from the start of the line that stands for the
    /// current one (<see cref="ScriptLineMap.ResumeSpot"/>; while choices wait, the first choice of
    /// the group), so that line plays again in its new form; the running command is cancelled as by
    /// <see cref="Stop"/>. Gosub return spots into the script move along with their lines. Returns
    /// the spot playback went on at; none when the script was not playing (or the new version plays
    /// nothing, which stops playback).
    /// </summary>
    public PlaybackSpot? ReplaceScript(Script previous, Script next)
    {
        ArgumentNullException.ThrowIfNull(previous);
        ArgumentNullException.ThrowIfNull(next);
        for (var i = 0; i < _gosub.Count; i++)
        {
            var spot = _gosub[i];
            if (spot.ScriptName != next.Name) continue;
            var line = ScriptLineMap.MapLine(previous, next, spot.LineIndex);
            var inline = line >= 0 && previous.GetLine(spot.LineIndex)?.Text == next.Lines[line].Text ? spot.InlineIndex : 0;
            _gosub[i] = new PlaybackSpot(next.Name, Math.Max(0, line), inline);
        }
        if (_run is not { } run || run.Script.Name != next.Name)
        {
            if (PlayedScript?.Name == next.Name) PlayedScript = next;
            return null;
        }
        var anchor = WaitingForChoice ? run.Resume.Spot : PlaybackSpot;
        // just resumed from a save, nothing played since: the line on screen is the one before the resume spot
        if (!WaitingForChoice && run.Resume.WaitForInputFirst && run.Resume.Spot == PlaybackSpot) anchor = LineBefore(run.Script, anchor);
        if (ScriptLineMap.ResumeSpot(run.Script, next, anchor.LineIndex) is not { } target)
        {
            Stop();
            return null;
        }
        StartRun(next, new ResumePoint(target, false));
        return target;
    }

    /// <summary>Stops playback: the running command's token is cancelled and pending choices are removed.</summary>
    public void Stop()
    {
        var run = _run;
        if (run is null) return;
        _run = null;
        run.Cancel();
        EndWaits();
        var script = run.Script;
        Raise(OnStop, script);
    }

    /// <summary>Where playback would go on if it were saved now.</summary>
    public ResumePoint GetResumePoint() => _run?.Resume ?? new ResumePoint(PlaybackSpot, false);

    /// <summary>Replaces the gosub return spots (loading a save).</summary>
    public void RestoreGosubStack(IEnumerable<PlaybackSpot> spots)
    {
        _gosub.Clear();
        _gosub.AddRange(spots);
        // a damaged save cannot hand over more return spots than a script may stack up: the innermost stay
        var limit = StoryEngine.Configuration.Limits.MaxCallDepth;
        if (_gosub.Count > limit)
        {
            Log.Warning($"The save holds {_gosub.Count} @gosub return spots; only the innermost {limit} are kept.");
            _gosub.RemoveRange(0, _gosub.Count - limit);
        }
    }

    /// <summary>Switches auto-play on or off.</summary>
    public void SetAutoPlay(bool active)
    {
        if (AutoPlayActive == active) return;
        AutoPlayActive = active;
        Raise(OnAutoPlayChanged, active);
    }

    /// <summary>Flips auto-play.</summary>
    public void ToggleAutoPlay() => SetAutoPlay(!AutoPlayActive);

    /// <summary>Stops playback and forgets the gosub return spots, pending choices and the skip request (auto-play stays as the player set it).</summary>
    public void Reset()
    {
        Stop();
        _gosub.Clear();
        _choiceGroupStart = null;
        SkipRequested = false;
    }

    void IStoryService.ResetService() => Reset();

    void IStoryService.DestroyService()
    {
        Stop();
        Input.Detach();
    }

    // ---- services for commands ----------------------------------------------------------------

    /// <summary>
    /// Makes the running script go on at another spot once the current command has finished
    /// (goto, if, choices). Without a running script it plays from there.
    /// </summary>
    public void JumpTo(Script script, int lineIndex, int inlineIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(script);
        if (_run is { } run)
        {
            run.Redirect = new ResumePoint(new PlaybackSpot(script.Name, lineIndex, inlineIndex), false);
            run.RedirectScript = script;
        }
        else Play(script, lineIndex, inlineIndex);
    }

    /// <summary>
    /// Jumps to <c>.Label</c> (this script), <c>Script.Label</c> or <c>Script</c> (its first line).
    /// False, with an error log line naming <paramref name="from"/>, when the script or label does not exist.
    /// </summary>
    public async Task<bool> GotoAsync(string target, PlaybackSpot from)
    {
        if (!GotoTarget.TryParse(target, out var scriptName, out var label))
        {
            LogAt(from, $"'{target}' is not a jump target (write .Label, Script.Label or Script).");
            return false;
        }
        var script = scriptName is null || scriptName == PlayedScript?.Name ? PlayedScript : await Scripts.LoadScriptAsync(scriptName);
        if (script is null)
        {
            LogAt(from, $"cannot jump to '{target}': script '{scriptName ?? "(none)"}' is not available.");
            return false;
        }
        var line = label is null ? 0 : script.FindLine(label);
        if (line < 0)
        {
            LogAt(from, $"cannot jump to '{target}': script '{script.Name}' has no label '{label}'.");
            return false;
        }
        JumpTo(script, line);
        return true;
    }

    /// <summary>Remembers where <c>@return</c> goes back to.</summary>
    public void PushReturnSpot(PlaybackSpot spot)
    {
        var limit = StoryEngine.Configuration.Limits.MaxCallDepth;
        if (_gosub.Count >= limit)
            throw new ScriptLimitException($"@gosub calls nest more than {limit} deep (a @gosub without @return in a loop?)");
        _gosub.Add(spot);
    }

    /// <summary>Takes the innermost return spot; false when there is none.</summary>
    public bool TryPopReturnSpot(out PlaybackSpot spot)
    {
        if (_gosub.Count == 0) { spot = PlaybackSpot.None; return false; }
        spot = _gosub[^1];
        _gosub.RemoveAt(_gosub.Count - 1);
        return true;
    }

    /// <summary>Offers a choice; once the run of choices ends, the player waits until one is picked.</summary>
    public void AddChoice(ChoiceOption option)
    {
        var view = Choices;
        if (view is null)
        {
            LogAt(option.Spot, "a choice was offered but the story engine has no choice view.");
            return;
        }
        if (view.Options.Count == 0) _choiceGroupStart = option.Spot;
        view.AddOption(option);
    }

    /// <summary>
    /// Prints text as a script text part does: shows the printer, starts or continues the message,
    /// adds it to the backlog, reveals it (or with <paramref name="reveal"/> false shows it at once).
    /// </summary>
    public async Task PrintAsync(string? author, string text, bool append, PlaybackSpot spot, CancellationToken token, bool reveal = true)
    {
        var printer = Printer;
        if (!printer.IsVisible) await printer.ChangeVisibilityAsync(true, 0f, token);
        if (append)
        {
            printer.AppendText(text);
            Backlog?.AppendToLast(text);
        }
        else
        {
            Input.MarkShown();
            printer.SetMessage(author, text);
            Backlog?.AddMessage(new BacklogMessage(author, text, spot));
        }
        if (reveal) await RevealAsync(token);
        else printer.CompleteReveal();
    }

    /// <summary>
    /// Reveals the printer's text at the text speed of the settings; a continue press completes the
    /// reveal at once (without also continuing the story), as does skip mode.
    /// </summary>
    public async Task RevealAsync(CancellationToken token)
    {
        var printer = Printer;
        if (!printer.IsRevealing) return;
        var speed = Settings.TextSpeed;
        if (speed <= 0 || SkipAllowed())
        {
            printer.CompleteReveal();
            return;
        }
        var reveal = printer.RevealAsync(speed, token);
        if (!reveal.IsCompleted)
            await EngineTasks.Until(() => reveal.IsCompleted || !printer.IsRevealing || Input.TryConsume() || SkipAllowed(), token);
        if (printer.IsRevealing) printer.CompleteReveal();
        TaskObserver.Observe(reveal, "revealing text");
    }

    /// <summary>
    /// Waits for the continue input (click, Space, Enter), showing the printer's wait mark. Auto-play
    /// goes on by itself once the text is revealed and the auto-play delay has passed; skip mode goes
    /// on at once. Turning the wheel up meanwhile opens the backlog.
    /// </summary>
    public async Task WaitForInputAsync(CancellationToken token)
    {
        var printer = Printer;
        var id = ++_waitId;
        WaitingForInput = true;
        printer.WaitMarkVisible = true;
        Raise(OnWaitingForInput, true);
        try
        {
            double? autoAt = AutoPlayActive && !printer.IsRevealing ? Now + Settings.AutoPlayDelay : null;
            await EngineTasks.Until(() =>
            {
                var backlog = Backlog;
                if (backlog is not null)
                {
                    if (Input.WheelUpThisFrame && !backlog.IsVisible) backlog.Show();
                    if (backlog.IsVisible) { autoAt = null; return false; }
                }
                if (Input.TryConsume() || SkipAllowed()) return true;
                if (!AutoPlayActive || printer.IsRevealing) { autoAt = null; return false; }
                autoAt ??= Now + Settings.AutoPlayDelay;
                return Now + 1e-6 >= autoAt;
            }, token);
        }
        finally
        {
            if (id == _waitId)
            {
                WaitingForInput = false;
                printer.WaitMarkVisible = false;
                Raise(OnWaitingForInput, false);
            }
        }
    }

    /// <summary>Waits <paramref name="seconds"/> of engine time; skip mode cuts it short.</summary>
    public async Task WaitSecondsAsync(float seconds, CancellationToken token)
    {
        if (seconds <= 0 || SkipAllowed()) return;
        var end = Now + seconds;
        await EngineTasks.Until(() => Now + 1e-7 >= end || SkipAllowed(), token);
    }

    /// <summary>True when skip mode may pass the current spot (the line was read, or the settings allow unread lines).</summary>
    public bool SkipAllowed()
    {
        if (!SkipActive) return false;
        if (Settings.SkipUnread) return true;
        return PlayedScript is { } script && State?.GlobalState.IsRead(script.Name, PlaybackSpot.LineIndex) == true;
    }

    /// <summary>Writes an error log line located at a script spot: <c>Name.txt:line: message</c> (1-based line).</summary>
    public static void LogAt(PlaybackSpot spot, string message) =>
        Log.Error($"{spot.ScriptName}{ScriptSource.Extension}:{spot.LineIndex + 1}: {message}");

    // ---- the playback loop ----------------------------------------------------------------------

    private void StartRun(Script script, ResumePoint point)
    {
        if (World.CurrentOrNull is { } world) Input.Attach(world);
        var previous = _run;
        _run = null;
        previous?.Cancel();
        EndWaits();
        var run = new Run(script, point);
        _run = run;
        PlayedScript = script;
        PlaybackSpot = point.Spot with { ScriptName = script.Name };
        Raise(OnPlay, script);
        TaskObserver.Observe(RunAsync(run), $"playing script '{script.Name}'");
    }

    private void EndWaits()
    {
        _waitId++;
        if (WaitingForInput)
        {
            WaitingForInput = false;
            if (_services.Get<IPrinter>() is { } printer) printer.WaitMarkVisible = false;
            Raise(OnWaitingForInput, false);
        }
        WaitingForChoice = false;
        _choiceGroupStart = null;
        Choices?.Clear();
    }

    private async Task RunAsync(Run run)
    {
        var token = run.Token;
        try
        {
            if (run.Resume.WaitForInputFirst) await WaitForInputAsync(token);
            while (run == _run)
            {
                var part = FindPart(run);
                if (Choices is { Options.Count: > 0 } && !IsChoice(part))
                {
                    await AwaitChoiceAsync(run, token);
                    if (run != _run) return;
                    if (ApplyRedirect(run)) continue;
                }
                if (part is null)
                {
                    if (run == _run) Stop();
                    return;
                }
                var line = run.Script.Lines[part.LineIndex];
                PlaybackSpot = part.Spot;
                run.Resume = new ResumePoint(part.Spot, false);
                await ThrottleAsync(run, token);
                await PlayPartAsync(run, part, token);
                if (run != _run) return;
                if (run.Redirect is not null)
                {
                    run.PrintedInLine = false;
                    MarkRead(run.Script, part.LineIndex);
                    ApplyRedirect(run);
                    continue;
                }
                var last = part.InlineIndex >= line.Parts.Count - 1;
                if (last && run.PrintedInLine && line is GenericTextLine { HasText: true, EndsWithWait: false })
                {
                    run.Resume = new ResumePoint(After(run.Script, part), true);
                    await WaitForInputAsync(token);
                    if (run != _run) return;
                }
                if (last)
                {
                    run.PrintedInLine = false;
                    MarkRead(run.Script, part.LineIndex);
                    run.Line = part.LineIndex + 1;
                    run.Inline = 0;
                }
                else run.Inline = part.InlineIndex + 1;
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // stopped or replaced by another run
        }
        catch (ScriptLimitException e)
        {
            ReportLimit(PlaybackSpot, e.Message);
            if (run == _run)
            {
                Stop();
                _gosub.Clear();
            }
        }
        catch (Exception e)
        {
            Log.Error($"Playback of '{run.Script.Name}' failed at {PlaybackSpot}: {e}");
            if (run == _run) Stop();
        }
    }

    // the next playable part at or after the run's position; error lines on the way are logged
    private ScriptPart? FindPart(Run run)
    {
        var lines = run.Script.Lines;
        for (; run.Line < lines.Count; run.Line++, run.Inline = 0)
        {
            var line = lines[run.Line];
            if (line is ErrorLine error)
            {
                Log.Error(error.LogMessage);
                continue;
            }
            if (run.Inline < line.Parts.Count) return line.Parts[run.Inline];
        }
        return null;
    }

    private bool ApplyRedirect(Run run)
    {
        if (run.Redirect is not { } target) return false;
        if (run.RedirectScript is { } script && !ReferenceEquals(script, run.Script))
        {
            run.Script = script;
            PlayedScript = script;
        }
        run.Line = Math.Max(0, target.Spot.LineIndex);
        run.Inline = Math.Max(0, target.Spot.InlineIndex);
        run.Redirect = null;
        run.RedirectScript = null;
        return true;
    }

    private static bool IsChoice(ScriptPart? part) => part is CommandPart { Command: ChoiceCommand };

    private async Task AwaitChoiceAsync(Run run, CancellationToken token)
    {
        var view = Choices!;
        run.Resume = new ResumePoint(_choiceGroupStart ?? PlaybackSpot, false);
        WaitingForChoice = true;
        ChoiceOption option;
        try { option = await view.WaitForChoiceAsync(token); }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            // the view was emptied without a pick: go on below the choices
            _choiceGroupStart = null;
            return;
        }
        finally { if (run == _run) WaitingForChoice = false; }
        if (run != _run) return;
        _choiceGroupStart = null;
        Raise(OnChoiceMade, option);
        if (option.Set is { } assignments)
        {
            try { assignments.Execute(Variables); }
            catch (ExpressionException e) { LogAt(option.Spot, $"the choice's assignments failed: {e.Message}"); }
        }
        if (!string.IsNullOrEmpty(option.Goto)) await GotoAsync(option.Goto, option.Spot);
    }

    private async Task PlayPartAsync(Run run, ScriptPart part, CancellationToken token)
    {
        switch (part)
        {
            case PrintTextPart print:
                string text;
                try { text = print.ResolveText(Variables); }
                catch (ExpressionException e)
                {
                    LogAt(print.Spot, $"the text could not be filled in: {e.Message}");
                    return;
                }
                await PrintAsync(print.Author, text, print.ContinuesLine, print.Spot, token);
                run.PrintedInLine = true;
                break;
            case WaitForInputPart wait:
                run.Resume = new ResumePoint(After(run.Script, wait), true);
                await WaitForInputAsync(token);
                break;
            case CommandPart command:
                await ExecuteCommandAsync(command.Command, token);
                break;
        }
    }

    private async Task ExecuteCommandAsync(Command command, CancellationToken token)
    {
        var variables = Variables;
        try
        {
            if (!command.ShouldExecute(variables)) return;
            command.ResolveParameters(variables);
        }
        catch (ExpressionException e)
        {
            LogAt(command.PlaybackSpot, $"@{command.CommandName}: {e.Message}");
            return;
        }
        Raise(OnCommandExecutionStart, command);
        try
        {
            var task = command.ExecuteAsync(token);
            if (command.ShouldWait) await task;
            else TaskObserver.Observe(task, $"running {command}");
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            throw;
        }
        catch (ScriptLimitException)
        {
            throw;
        }
        catch (Exception e)
        {
            LogAt(command.PlaybackSpot, $"@{command.CommandName} failed: {e}");
        }
        Raise(OnCommandExecutionFinish, command);
    }

    private static async Task ThrottleAsync(Run run, CancellationToken token)
    {
        var frame = World.Current.Time.FrameCount;
        if (frame != run.Frame)
        {
            run.Frame = frame;
            run.PartsThisFrame = 0;
        }
        if (++run.PartsThisFrame > MaxPartsPerFrame) await EngineTasks.NextFrame(token);
    }

    private static PlaybackSpot LineBefore(Script script, PlaybackSpot spot)
    {
        if (spot.InlineIndex > 0) return spot with { InlineIndex = 0 };
        for (var i = Math.Min(spot.LineIndex, script.LineCount) - 1; i >= 0; i--)
            if (script.Lines[i].IsPlayable) return new PlaybackSpot(script.Name, i, 0);
        return spot;
    }

    private static PlaybackSpot After(Script script, ScriptPart part)
    {
        var line = script.Lines[part.LineIndex];
        return part.InlineIndex + 1 < line.Parts.Count
            ? new PlaybackSpot(script.Name, part.LineIndex, part.InlineIndex + 1)
            : new PlaybackSpot(script.Name, part.LineIndex + 1, 0);
    }

    // a runaway script is stopped; the author sees why on screen in a development build, the log has it always
    private void ReportLimit(PlaybackSpot spot, string reason)
    {
        var message = $"the script was stopped: {reason}";
        LogAt(spot, message);
        if (!BuildInfo.IsDevelopmentBuild || _services.Get<IPrinter>() is not { } printer) return;
        printer.SetMessage(null, $"{spot.ScriptName}{ScriptSource.Extension}:{spot.LineIndex + 1}: {message}");
        printer.CompleteReveal();
        TaskObserver.Observe(printer.ChangeVisibilityAsync(true), "showing a script error");
    }

    private void MarkRead(Script script, int lineIndex) => State?.GlobalState.MarkRead(script.Name, lineIndex);

    private static void Raise<T>(Action<T>? handler, T argument) => Listeners.InvokeEach(handler, argument);

    private sealed class Run
    {
        private readonly CancellationTokenSource _cancellation = new();

        public Run(Script script, ResumePoint resume)
        {
            Script = script;
            Resume = resume;
            Line = Math.Max(0, resume.Spot.LineIndex);
            Inline = Math.Max(0, resume.Spot.InlineIndex);
        }

        public Script Script;
        public int Line;
        public int Inline;
        public ResumePoint Resume;
        public ResumePoint? Redirect;
        public Script? RedirectScript;
        public long Frame = -1;
        public int PartsThisFrame;
        public bool PrintedInLine;

        public CancellationToken Token => _cancellation.Token;

        public void Cancel()
        {
            try { _cancellation.Cancel(); }
            catch (AggregateException e) { Log.Exception(e); }
        }
    }
}

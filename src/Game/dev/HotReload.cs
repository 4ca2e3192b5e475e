using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Story.Reload;

namespace Velmarsh.Game.Dev;

/// <summary>
/// Hot reload for writers, in development builds: the content folder is watched
/// (<see cref="ContentWatcher"/>, off the main thread), and a saved script or template, once its
/// writes have settled for <see cref="QuietSeconds"/> of engine time, is taken into the running
/// game by <see cref="StoryReloader"/>. A floating tip names what was reloaded (and the line the
/// story went on at); a refused file shows the error banner with file and line while the old
/// version goes on, until the file reloads cleanly. Lives across scenes.
/// </summary>
public sealed class HotReload : Component
{
    /// <summary>How long a file must be left alone after a write before it is reloaded.</summary>
    public const double QuietSeconds = 0.3;

    /// <summary>Name of the object the component lives on.</summary>
    public const string ObjectName = "HotReload";

    private readonly ReloadQueue _queue = new(QuietSeconds);
    // refused files, the latest last, each with what the banner says about it
    private readonly List<(ReloadTarget Target, string Title, string Detail)> _faults = new();
    private ContentWatcher? _watcher;
    private Task? _running;

    /// <summary>The tips naming what was reloaded.</summary>
    public ReloadTips Tips { get; private set; } = null!;

    /// <summary>The banner showing a refused file.</summary>
    public ReloadErrorBanner Banner { get; private set; } = null!;

    /// <summary>Files changed and not yet reloaded.</summary>
    public int Waiting => _queue.Count;

    /// <summary>The folder watched; none when nothing is.</summary>
    public string? WatchedFolder => _watcher?.Root;

    /// <summary>Raised on the main thread after each reload with its outcome.</summary>
    public event Action<ReloadReport>? Reloaded;

    /// <summary>
    /// Adds hot reload to <paramref name="world"/>, watching <paramref name="contentRoot"/> (the folder
    /// the game reads its content from). Without a folder nothing is watched; changes come from <see cref="Notice"/>.
    /// </summary>
    public static HotReload Install(World world, string? contentRoot)
    {
        var obj = new SceneObject(world, ObjectName);
        obj.KeepAcrossScenes();
        var reload = obj.AddComponent<HotReload>();
        if (contentRoot != null)
        {
            reload._watcher = new ContentWatcher(contentRoot, reload.Notice);
            Log.Info($"Hot reload watches {reload._watcher.Root} (scripts and templates).");
        }
        return reload;
    }

    /// <summary>Notes that a file changed now; it is reloaded once it has been left alone for <see cref="QuietSeconds"/>.</summary>
    public void Notice(ReloadTarget target) => _queue.Notice(target, Now);

    private double Now => SceneObject.World.Time.SinceStartPrecise;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        Banner = ReloadErrorBanner.Create(Transform);
        Tips = new ReloadTips(Transform);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        // one batch at a time: a template reload puts the story back before the next file is taken
        if (_running is { IsCompleted: false }) return;
        var due = _queue.TakeDue(Now);
        if (due.Count > 0) _running = ReloadAllAsync(due);
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        _watcher?.Dispose();
        _watcher = null;
    }

    private async Task ReloadAllAsync(IReadOnlyList<ReloadTarget> due)
    {
        foreach (var target in due)
        {
            try { Report(target, await ReloadAsync(target)); }
            catch (Exception e) { Log.Error($"Reloading {target.ContentPath} failed: {e}"); }
        }
    }

    private static async Task<ReloadReport> ReloadAsync(ReloadTarget target) =>
        target.Kind == ReloadKind.Script ? StoryReloader.ReloadScript(target.Name) : await StoryReloader.ReloadTemplateAsync(target.Name);

    private void Report(ReloadTarget target, ReloadReport report)
    {
        if (report.Missing)
        {
            Log.Warning($"{target.ContentPath} is gone; the loaded version stays.");
            return;
        }
        _faults.RemoveAll(f => f.Target == target);
        if (report.Succeeded)
        {
            if (target.Kind == ReloadKind.Template && target.Name == ReloadTips.TemplatePath) Tips.Rebuild();
            var message = SuccessTip(target, report);
            Log.Info($"Reloaded {target.ContentPath}" + (report.ResumedAt is { } at ? $"; the story goes on at line {at.LineIndex + 1}." : "."));
            Tips.Show(message);
        }
        else
        {
            foreach (var error in report.Errors) Log.Error(error);
            var more = report.Errors.Count > 1 ? $"\n另有 {report.Errors.Count - 1} 处错误" : "";
            _faults.Add((target, $"{target.ContentPath} 有错，仍用旧版本", report.Errors[0] + more));
        }
        if (_faults.Count == 0) Banner.Hide();
        else Banner.Show(_faults[^1].Title, _faults[^1].Detail);
        Listeners.InvokeEach(Reloaded, report);
    }

    private static string SuccessTip(ReloadTarget target, ReloadReport report)
    {
        var tip = $"已重新载入 {target.ContentPath}";
        if (report.Kind == ReloadKind.Template) tip += report.RebuiltScreens > 0 ? $" · 重建 {report.RebuiltScreens} 个界面" : " · 无界面重建";
        else if (report.ResumedAt is { } at) tip += $" · 第 {at.LineIndex + 1} 行";
        return tip;
    }
}

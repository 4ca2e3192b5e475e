using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;

namespace Velmarsh.Game.Dev;

/// <summary>
/// Watches a content folder for saved scripts and templates (<see cref="ReloadTarget"/>). The
/// file system's notices arrive on the watcher's own threads; each one that names a target is
/// posted to the main thread, where <c>changed</c> runs. An editor's save often comes as several
/// notices (write, truncate, rename of a temporary file): the receiver waits for them to settle.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    private readonly string _root;
    private readonly Action<ReloadTarget> _changed;
    private readonly FileSystemWatcher _watcher;

    /// <summary>Starts watching <paramref name="root"/> and its folders.</summary>
    public ContentWatcher(string root, Action<ReloadTarget> changed)
    {
        _root = Path.GetFullPath(root);
        _changed = changed;
        _watcher = new FileSystemWatcher(_root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
            InternalBufferSize = 64 * 1024,
        };
        _watcher.Changed += OnChanged;
        _watcher.Created += OnChanged;
        _watcher.Renamed += OnChanged;
        _watcher.Error += OnError;
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>The folder watched.</summary>
    public string Root => _root;

    private void OnChanged(object? sender, FileSystemEventArgs e)
    {
        if (ReloadTarget.Of(_root, e.FullPath) is { } target) MainThread.Post(() => _changed(target));
    }

    // an overflowing notice buffer loses changes: the writer saves again
    private void OnError(object? sender, ErrorEventArgs e)
    {
        var message = e.GetException().Message;
        MainThread.Post(() => Log.Warning($"Watching {_root} for changes missed some: {message}"));
    }

    /// <summary>Stops watching.</summary>
    public void Dispose()
    {
        _watcher.EnableRaisingEvents = false;
        _watcher.Dispose();
    }
}

using System.Text.Json;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;

namespace Velmarsh.Engine.Resources;

/// <summary>
/// Loads assets by address, off the frame: the file is read and decoded on the thread pool and the
/// result is handed back on the main thread (through <see cref="MainThread"/>) in a later frame.
/// An address is a resource path unless the catalogue "addresses.json" in the content folder
/// ({"HintPanel": "Templates/HintPanel"}) maps it to another path.
/// </summary>
/// <remarks>
/// <para>Loads of the same asset share one read: while it runs, further handles wait for it; once it
/// has succeeded, new handles are done at once. Every handle counts as one reference; when
/// <see cref="Release"/> has given back all of them the asset is dropped, and the next load reads it
/// again. A missing address ends in <see cref="AssetOperationStatus.Failed"/>, never in an exception.</para>
/// <para>Completion order: loads finishing before the same frame complete in that frame in the order
/// they were requested; a load that finishes later completes in a later frame. <c>Completed</c>
/// handlers run in the order they were attached.</para>
/// </remarks>
public sealed class AddressableStore
{
    /// <summary>Name of the address catalogue in the content folder.</summary>
    public const string CatalogueFile = "addresses.json";

    private static AddressableStore? _default;
    private readonly Dictionary<(Type, string), Entry> _entries = new();
    private readonly Dictionary<string, string> _addresses = new(StringComparer.Ordinal);
    private readonly List<Entry> _finished = new();
    private readonly Func<Func<Asset?>, Task<Asset?>> _run;
    private long _nextSequence;

    /// <summary>
    /// Creates a store over a resource store; <paramref name="runner"/> runs a load (the thread pool
    /// by default; tests may hold loads back to finish them in an order of their choosing).
    /// </summary>
    public AddressableStore(ResourceStore resources, Func<Func<Asset?>, Task<Asset?>>? runner = null)
    {
        Resources = resources;
        _run = runner ?? (load => Task.Run(load));
        ReadCatalogue();
    }

    /// <summary>The store over <see cref="ResourceStore.Default"/>; settable.</summary>
    public static AddressableStore Default
    {
        get => Volatile.Read(ref _default) ?? Interlocked.CompareExchange(ref _default, new AddressableStore(ResourceStore.Default), null) ?? _default!;
        set => Volatile.Write(ref _default, value);
    }

    /// <summary>Where the assets come from.</summary>
    public ResourceStore Resources { get; }

    /// <summary>The resource path an address stands for.</summary>
    private string ResolvePath(string address)
    {
        lock (_addresses) return _addresses.GetValueOrDefault(address, address);
    }

    /// <summary>Starts loading the asset at an address; returns at once. Main thread.</summary>
    public AssetOperation<T> LoadAsync<T>(string address) where T : Asset
    {
        var op = new AssetOperation<T>(this, address ?? "");
        if (string.IsNullOrWhiteSpace(address))
        {
            op.Complete(null, new AssetLoadException("No address given."));
            return op;
        }
        var key = (typeof(T), address);
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new Entry(key, ResolvePath(address));
            _entries[key] = entry;
            Start(entry);
        }
        entry.References++;
        op.Entry = entry;
        if (entry.Delivered) op.Complete(entry.Asset, entry.Error);
        else entry.Waiting.Add(op);
        return op;
    }

    /// <summary>
    /// Gives back a handle. When every handle of an asset is given back, the store forgets it.
    /// Releasing a handle twice is an error (logged).
    /// </summary>
    public void Release(AssetOperation? operation)
    {
        if (operation == null) return;
        if (operation.IsReleased)
        {
            Log.Error($"Asset handle {operation} was already released.");
            return;
        }
        if (operation.Store != this)
        {
            Log.Error($"Asset handle {operation} belongs to another store.");
            return;
        }
        operation.IsReleased = true;
        if (operation.Entry is not Entry entry) return;
        entry.Waiting.Remove(operation);
        if (--entry.References > 0) return;
        if (_entries.TryGetValue(entry.Key, out var current) && current == entry) _entries.Remove(entry.Key);
        entry.Dropped = true;
    }

    /// <summary>Handles of an address and type not yet given back.</summary>
    public int ReferenceCount<T>(string address) where T : Asset =>
        _entries.TryGetValue((typeof(T), address), out var e) ? e.References : 0;

    private void Start(Entry entry)
    {
        entry.Sequence = _nextSequence++;
        Task<Asset?> task;
        try { task = _run(() => Resources.LoadUncached(entry.Key.Type, entry.Path)); }
        catch (Exception e) { task = Task.FromException<Asset?>(e); }
        task.ContinueWith(t =>
        {
            lock (_finished)
            {
#pragma warning disable RS0030 // a continuation runs once the task has ended: its result is there without waiting
                if (t.IsCompletedSuccessfully && t.Result != null) entry.Asset = t.Result;
#pragma warning restore RS0030
                else entry.Error = t.Exception?.GetBaseException() is { } ex
                    ? new AssetLoadException($"Loading '{entry.Key.Address}' failed: {ex.Message}")
                    : new AssetLoadException($"No {entry.Key.Type.Name} at address '{entry.Key.Address}'.");
                _finished.Add(entry);
            }
            MainThread.Post(Deliver);
        }, TaskScheduler.Default);
    }

    /// <summary>Completes, in request order, every load that has finished by now (main thread).</summary>
    private void Deliver()
    {
        Entry[] batch;
        lock (_finished)
        {
            if (_finished.Count == 0) return;
            batch = _finished.OrderBy(e => e.Sequence).ToArray();
            _finished.Clear();
        }
        foreach (var entry in batch)
        {
            entry.Delivered = true;
            // A failure is not kept: the next request tries again (the content may have changed).
            if (entry.Error != null && !entry.Dropped && _entries.TryGetValue(entry.Key, out var e) && e == entry)
                _entries.Remove(entry.Key);
            var waiting = entry.Waiting.ToArray();
            entry.Waiting.Clear();
            foreach (var op in waiting) op.Complete(entry.Asset, entry.Error);
        }
    }

    private void ReadCatalogue()
    {
        var file = Resources.FindFile(Path.GetFileNameWithoutExtension(CatalogueFile), ".json");
        if (file == null) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) _addresses[p.Name] = p.Value.GetString()!;
                else Log.Error($"{CatalogueFile}: address '{p.Name}' must map to a path text.");
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            Log.Error($"{CatalogueFile}: cannot be read: {e.Message}");
        }
    }

    private sealed class Entry((Type Type, string Address) key, string path)
    {
        public readonly (Type Type, string Address) Key = key;
        public readonly string Path = path;
        public readonly List<AssetOperation> Waiting = new();
        public long Sequence;
        public int References;
        public Asset? Asset;
        public Exception? Error;
        public bool Delivered;
        public bool Dropped;
    }
}

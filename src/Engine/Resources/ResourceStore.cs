using System.Text;
using System.Text.Json;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Skeletons;
using Velmarsh.Engine.Templates;

namespace Velmarsh.Engine.Resources;

/// <summary>
/// The built-in resource store: assets read from the content folder beside the app, by path
/// without extension ("Jsons/TableConfig", "Art/Panel"). Loaded assets are cached by type and
/// path. A missing asset is none; a path that would leave the content folder is refused with an
/// error log. Safe to call from any thread (the addressable store loads on the thread pool).
/// </summary>
/// <remarks>
/// What each asset type is read from:
/// <list type="bullet">
/// <item><see cref="TextAsset"/>: "&lt;path&gt;.json", ".txt", ".bytes", ".csv", then any other non-media extension.</item>
/// <item><see cref="Texture"/>: "&lt;path&gt;.png" (or ".jpg").</item>
/// <item><see cref="Sprite"/>: the texture, whole, with border and pivot from an optional "&lt;path&gt;.slice.json".</item>
/// <item><see cref="SpriteAtlas"/>: "&lt;path&gt;.atlas.json" (or a "&lt;path&gt;.json" with frames) and its image.</item>
/// <item><see cref="SpriteSheet"/> (inline text sprites): "&lt;path&gt;.json" with "image" and "frames" numbered 0..n-1 by "index".</item>
/// <item><see cref="AudioClip"/>: "&lt;path&gt;.ogg" (Ogg Vorbis) or ".wav"; long clips stream (<see cref="AudioFiles"/>).</item>
/// <item><see cref="FontAsset"/>: "&lt;path&gt;.ttf" or ".otf".</item>
/// <item><see cref="ObjectTemplate"/> and <see cref="SceneTemplate"/>: "&lt;path&gt;.json" in the template format.</item>
/// <item><see cref="SkeletonData"/>: "&lt;path&gt;.skeleton.json" and the sprites or atlas beside it (docs/skeletons.md).</item>
/// </list>
/// </remarks>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = { ".json", ".txt", ".bytes", ".csv" };
    private static readonly HashSet<string> MediaExtensions = new(StringComparer.OrdinalIgnoreCase)
        { ".png", ".jpg", ".jpeg", ".wav", ".ogg", ".ttf", ".otf", ".ttc" };
    private static readonly Dictionary<Type, Func<ResourceStore, string, Asset?>> Loaders = new()
    {
        [typeof(TextAsset)] = static (s, p) => s.LoadText(p),
        [typeof(Texture)] = static (s, p) => s.LoadTexture(p),
        [typeof(Sprite)] = static (s, p) => s.LoadSprite(p),
        [typeof(SpriteAtlas)] = static (s, p) => s.LoadAtlas(p),
        [typeof(SpriteSheet)] = static (s, p) => s.LoadSheet(p),
        [typeof(AudioClip)] = static (s, p) => s.LoadAudio(p),
        [typeof(FontAsset)] = static (s, p) => s.TryRead(p, out var b, ".ttf", ".otf") ? new FontAsset(b) : null,
        [typeof(ObjectTemplate)] = static (s, p) => s.LoadTemplateFile(p, TemplateKind.Object),
        [typeof(SceneTemplate)] = static (s, p) => s.LoadTemplateFile(p, TemplateKind.Scene),
        [typeof(SkeletonData)] = static (s, p) => SkeletonLoading.Read(s, p),
    };

    private static ResourceStore? _default;
    private readonly Dictionary<(Type, string), Asset> _cache = new();
    private readonly string _rootFull;

    /// <summary>Creates a store over a content folder (the app's content folder by default).</summary>
    public ResourceStore(string? root = null, ComponentTypeRegistry? types = null)
    {
        Root = root ?? Application.ContentRoot;
        _rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Root));
        Types = types ?? ComponentTypeRegistry.Default;
    }

    /// <summary>The store over <see cref="Application.ContentRoot"/>; settable (tests, tools).</summary>
    public static ResourceStore Default
    {
        get => Volatile.Read(ref _default) ?? Interlocked.CompareExchange(ref _default, new ResourceStore(), null) ?? _default!;
        set => Volatile.Write(ref _default, value);
    }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    /// <summary>Where templates loaded from this store look up component types.</summary>
    public ComponentTypeRegistry Types { get; }

    /// <summary>
    /// Registers how an asset type is read (for asset types defined outside this store). The loader
    /// gets a normalised path and returns none when the asset is missing.
    /// </summary>
    public static void RegisterLoader<T>(Func<ResourceStore, string, T?> loader) where T : Asset
    {
        lock (Loaders) Loaders[typeof(T)] = (s, p) => loader(s, p);
    }

    /// <summary>Loads (or takes from the cache) the asset of type <typeparamref name="T"/> at a path; none when missing.</summary>
    public T? Load<T>(string path) where T : Asset => Load(typeof(T), path) as T;

    /// <summary>Loads (or takes from the cache) an asset of a run-time type; none when missing.</summary>
    public Asset? Load(Type type, string path)
    {
        if (!Normalize(path, out var p)) return null;
        lock (_cache)
            if (_cache.TryGetValue((type, p), out var cached)) return cached;
        var asset = LoadNormalized(type, p);
        if (asset == null) return null;
        lock (_cache)
        {
            if (_cache.TryGetValue((type, p), out var raced)) return raced; // another thread was first
            _cache[(type, p)] = asset;
        }
        return asset;
    }

    /// <summary>Loads a fresh asset past the cache (the addressable store keeps its own, released copies).</summary>
    public Asset? LoadUncached(Type type, string path) => Normalize(path, out var p) ? LoadNormalized(type, p) : null;

    /// <summary>Whether an asset of the type was loaded and is cached.</summary>
    public bool IsCached<T>(string path) where T : Asset
    {
        if (!ContentPath.TryNormalize(path, out var p)) return false;
        lock (_cache) return _cache.ContainsKey((typeof(T), p));
    }

    /// <summary>
    /// Reads an object template again from its file (a writer saved it while the game runs). When it
    /// reads cleanly it replaces the cached copy, so later loads get it, and is returned. Otherwise
    /// none is returned, the cached copy stays, and <paramref name="errors"/> holds every fault as
    /// "file:line: …" (the file name relative to the content folder); it is empty when the file is gone.
    /// </summary>
    public ObjectTemplate? ReloadTemplate(string path, out IReadOnlyList<string> errors)
    {
        if (!Normalize(path, out var p))
        {
            errors = new[] { $"{path}: not a template path inside the content folder" };
            return null;
        }
        var file = p + ".json";
        string text;
        try
        {
            var full = FindFile(p, ".json");
            if (full == null)
            {
                errors = Array.Empty<string>();
                return null;
            }
            text = DecodeUtf8(File.ReadAllBytes(full));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors = new[] { $"{file}: cannot be read: {e.Message}" };
            return null;
        }
        var template = TemplateLoading.Load(this, p, file, text, TemplateKind.Object, out var faults) as ObjectTemplate;
        if (template == null)
        {
            var lines = JsonPathLines.Of(text);
            errors = faults.Select(f => lines.Locate(file, f)).ToArray();
            return null;
        }
        errors = Array.Empty<string>();
        template.Name = ContentPath.LastSegment(p);
        template.Path = p;
        lock (_cache) _cache[(typeof(ObjectTemplate), p)] = template;
        return template;
    }

    /// <summary>Drops every cached asset (they stay valid for whoever holds them).</summary>
    public void ClearCache()
    {
        lock (_cache) _cache.Clear();
    }

    /// <summary>
    /// Reads the first existing file "&lt;path&gt;&lt;extension&gt;" of the given extensions (for custom loaders).
    /// </summary>
    public bool TryRead(string path, out byte[] bytes, params string[] extensions)
    {
        bytes = Array.Empty<byte>();
        var file = FindFile(path, extensions);
        if (file == null) return false;
        bytes = File.ReadAllBytes(file);
        return true;
    }

    /// <summary>Full file name of "&lt;path&gt;&lt;extension&gt;" for the first extension that exists, or none.</summary>
    public string? FindFile(string path, params string[] extensions)
    {
        if (!ContentPath.TryNormalize(path, out var p)) return null;
        var full = FullPath(p);
        if (full == null) return null;
        foreach (var ext in extensions)
            if (File.Exists(full + ext)) return full + ext;
        return null;
    }

    private bool Normalize(string path, out string normalized)
    {
        if (string.IsNullOrWhiteSpace(path)) { normalized = ""; return false; }
        if (ContentPath.TryNormalize(path, out normalized) && FullPath(normalized) != null) return true;
        Log.Error($"Resource path '{path}' is not inside the content folder.");
        return false;
    }

    private string? FullPath(string normalized)
    {
        var full = Path.GetFullPath(Path.Combine(_rootFull, normalized));
        return full.StartsWith(_rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    private Asset? LoadNormalized(Type type, string path)
    {
        Func<ResourceStore, string, Asset?>? loader;
        lock (Loaders) Loaders.TryGetValue(type, out loader);
        if (loader == null)
        {
            Log.Error($"The resource store cannot load assets of type {type.Name} ('{path}').");
            return null;
        }
        Asset? asset;
        try { asset = loader(this, path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or JsonException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Cannot load {type.Name} '{path}': {e.Message}");
            return null;
        }
        if (asset == null) return null;
        if (asset.Name.Length == 0) asset.Name = ContentPath.LastSegment(path);
        if (asset.Path.Length == 0) asset.Path = path;
        return asset;
    }

    // ---- built-in loaders ---------------------------------------------------------------

    private TextAsset? LoadText(string path)
    {
        var file = FindFile(path, TextExtensions) ?? FindOtherTextFile(path);
        if (file == null) return null;
        var bytes = File.ReadAllBytes(file);
        return new TextAsset(DecodeUtf8(bytes), bytes);
    }

    private string? FindOtherTextFile(string path)
    {
        var full = FullPath(path)!;
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return null;
        var name = Path.GetFileName(full);
        return Directory.EnumerateFiles(dir, name + ".*")
            .Where(f => Path.GetFileNameWithoutExtension(f) == name && !MediaExtensions.Contains(Path.GetExtension(f)))
            .OrderBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    internal static string DecodeUtf8(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3) : Encoding.UTF8.GetString(bytes);

    private Texture? LoadTexture(string path) =>
        FindFile(path, ".png", ".jpg", ".jpeg") is { } file ? Decode(file, File.ReadAllBytes(file)) : null;

    private static Texture Decode(string file, byte[] bytes)
    {
        try { return ImageAssets.DecodeFile(file, bytes); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new FormatException($"not a readable image ({e.Message})", e); }
    }

    private Sprite? LoadSprite(string path)
    {
        var texture = Load<Texture>(path);
        if (texture == null) return null;
        if (!TryRead(path, out var sliceBytes, ".slice.json")) return new Sprite(texture);
        using var doc = JsonDocument.Parse(sliceBytes);
        var (border, pivot, ppu) = ImageAssets.ReadSlice(doc.RootElement);
        return new Sprite(texture, null, pivot, border, ppu);
    }

    private SpriteAtlas? LoadAtlas(string path)
    {
        if (!TryRead(path, out var bytes, ".atlas.json", ".json")) return null;
        using var doc = JsonDocument.Parse(bytes);
        if (!doc.RootElement.TryGetProperty("frames", out var frames)) return null;
        var texture = FrameTexture(path, doc.RootElement);
        var atlas = new SpriteAtlas();
        foreach (var (name, frame, _) in Frames(frames))
        {
            var sprite = ImageAssets.ReadFrame(texture, frame, name);
            sprite.Path = path + "/" + name;
            atlas.Add(sprite);
        }
        return atlas;
    }

    private SpriteSheet? LoadSheet(string path)
    {
        if (!TryRead(path, out var bytes, ".json")) return null;
        using var doc = JsonDocument.Parse(bytes);
        if (!doc.RootElement.TryGetProperty("frames", out var frames)) return null;
        var texture = FrameTexture(path, doc.RootElement);
        var sprites = new List<(int Index, Sprite Sprite)>();
        foreach (var (name, frame, index) in Frames(frames))
        {
            var sprite = ImageAssets.ReadFrame(texture, frame, name);
            sprite.Path = path + "/" + index;
            sprites.Add((index, sprite));
        }
        sprites.Sort((a, b) => a.Index.CompareTo(b.Index));
        for (var i = 0; i < sprites.Count; i++)
            if (sprites[i].Index != i) throw new FormatException($"frame indices must run 0 to {sprites.Count - 1} without gaps");
        return new SpriteSheet(sprites.Select(s => s.Sprite));
    }

    /// <summary>The image named by "image" (relative to the JSON file's folder), else "&lt;path&gt;.png".</summary>
    private Texture FrameTexture(string path, JsonElement root)
    {
        var imagePath = path;
        if (root.TryGetProperty("image", out var image) && image.ValueKind == JsonValueKind.String)
        {
            var file = image.GetString()!;
            imagePath = ContentPath.Join(ContentPath.Folder(path), Path.ChangeExtension(file, null));
        }
        return Load<Texture>(imagePath) ?? throw new FormatException($"image '{imagePath}' not found");
    }

    /// <summary>Frames as a list [{"name", "index", ...}] or a map {"name": {...}}; index defaults to the position.</summary>
    private static IEnumerable<(string Name, JsonElement Frame, int Index)> Frames(JsonElement frames)
    {
        var i = 0;
        if (frames.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in frames.EnumerateObject()) yield return (p.Name, p.Value, i++);
            yield break;
        }
        if (frames.ValueKind != JsonValueKind.Array) throw new FormatException("\"frames\" must be a list or an object");
        foreach (var f in frames.EnumerateArray())
        {
            var index = f.TryGetProperty("index", out var ix) && ix.ValueKind == JsonValueKind.Number ? ix.GetInt32() : i;
            var name = f.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : index.ToString();
            yield return (name, f, index);
            i++;
        }
    }

    private AudioClip? LoadAudio(string path)
    {
        var file = FindFile(path, [.. AudioFiles.Extensions]);
        if (file == null) return null;
        return AudioFiles.Load(file, out var error) ?? throw new FormatException(error);
    }

    private Asset? LoadTemplateFile(string path, TemplateKind kind)
    {
        var file = FindFile(path, ".json");
        if (file == null) return null;
        var text = DecodeUtf8(File.ReadAllBytes(file));
        return TemplateLoading.Load(this, path, path + ".json", text, kind);
    }
}

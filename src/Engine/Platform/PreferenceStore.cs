using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;
using Velmarsh.Engine.Timing;

namespace Velmarsh.Engine.Platform;

/// <summary>
/// Key-value preferences of type string, int or float, kept in memory and written to one file by
/// <see cref="Save"/> (atomically, so a crash during saving leaves the previous file). The file is
/// a JSON object of typed entries: <c>{"volume":{"t":"f","v":0.8},"name":{"t":"s","v":"…"}}</c>,
/// with "t" one of "s", "i", "f". A file that cannot be read as such is moved aside to
/// <c>&lt;file&gt;.corrupt-&lt;timestamp&gt;</c> with an error log line, and the store starts empty.
/// All members are thread-safe.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>File name of the default store in the user data folder.</summary>
    public const string DefaultFileName = "prefs.json";

    private static readonly object DefaultGate = new();
    private static PreferenceStore? _default;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private bool _corruptFileInPlace;

    /// <summary>Creates a store bound to <paramref name="path"/> and loads it (missing file: empty store).</summary>
    public PreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    /// <summary>The store's file.</summary>
    public string Path { get; }

    /// <summary>The game's store: prefs.json in <see cref="UserData.Folder"/>, loaded on first use.</summary>
    public static PreferenceStore Default
    {
        get
        {
            lock (DefaultGate)
                return _default ??= new PreferenceStore(System.IO.Path.Combine(UserData.Folder, DefaultFileName));
        }
    }

    /// <summary>Forgets the default store without saving; the next use of <see cref="Default"/> loads it again.</summary>
    public static void ResetDefault()
    {
        lock (DefaultGate) _default = null;
    }

    /// <summary>Keys currently held, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get { lock (_gate) return _entries.Keys.ToArray(); }
    }

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var e) ? e.Text! : defaultValue;

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var e) ? e.Int : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var e) ? e.Float : defaultValue;

    /// <summary>Stores a string (replacing a value of any type). Written to disk by <see cref="Save"/>.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, value, 0, 0));
    }

    /// <summary>Stores an int (replacing a value of any type). Written to disk by <see cref="Save"/>.</summary>
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, null, value, 0));

    /// <summary>Stores a float (replacing a value of any type). Written to disk by <see cref="Save"/>.</summary>
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, null, 0, value));

    /// <summary>True when a value of any type is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/> and its value.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _entries.Remove(key);
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate) _entries.Clear();
    }

    /// <summary>
    /// Writes all values to the file atomically. Returns false (with an error log line) when the
    /// file could not be written; the values stay in memory.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            try
            {
                // A corrupt file that could not be moved aside earlier is never overwritten.
                if (_corruptFileInPlace && !MoveCorruptAside(reason: null)) return false;
                AtomicFile.WriteAllBytes(Path, Serialize());
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not save preferences to {Path}: {e.Message}");
                return false;
            }
        }
    }

    private bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _entries[key] = entry;
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(Path)) return;
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not corrupt: keep the file and refuse to overwrite it.
            Log.Error($"Could not read preferences from {Path}: {e.Message}");
            _corruptFileInPlace = true;
            return;
        }
        try
        {
            Parse(bytes, _entries);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            _entries.Clear();
            _corruptFileInPlace = true;
            MoveCorruptAside(e.Message);
        }
    }

    private bool MoveCorruptAside(string? reason)
    {
        var stamp = WallClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{Path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{Path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(Path, aside, overwrite: false);
            _corruptFileInPlace = false;
            Log.Error($"Preference file {Path} is corrupt ({reason ?? "unreadable"}); moved it to {aside} and started empty.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preference file {Path} is corrupt and could not be moved to {aside}: {e.Message}");
            return false;
        }
    }

    // Every complaint names its place in the file: a JSON path, or the line and byte of a syntax error.
    private static void Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        if (Utf8Text.FirstInvalidByte(bytes) is { } bad) throw new FormatException($"byte {bad}: not UTF-8 text");
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("$: the top level is not an object");
        foreach (var item in doc.RootElement.EnumerateObject())
        {
            var at = "$[" + JsonSerializer.Serialize(item.Name) + "]";
            var e = item.Value;
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{at}: an entry is an object {{\"t\": type, \"v\": value}}");
            if (!e.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String) throw new FormatException($"{at}.t: the type (\"s\", \"i\" or \"f\") is missing");
            if (!e.TryGetProperty("v", out var v)) throw new FormatException($"{at}.v: the value is missing");
            into[item.Name] = t.GetString() switch
            {
                "s" => new Entry(Kind.String, v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"{at}.v: expected a text"), 0, 0),
                "i" => new Entry(Kind.Int, null, v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i
                    : throw new FormatException($"{at}.v: expected a whole number"), 0),
                "f" => new Entry(Kind.Float, null, 0, ReadFloat(v, at)),
                var other => throw new FormatException($"{at}.t: unknown type \"{other}\" (\"s\", \"i\" or \"f\")"),
            };
        }
    }

    // Non-finite floats are not JSON numbers, so they are stored as text.
    private static float ReadFloat(JsonElement v, string at)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)) return (float)d;
        if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        throw new FormatException($"{at}.v: expected a number");
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var (key, e) in _entries.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.String: w.WriteString("t", "s"); w.WriteString("v", e.Text); break;
                    case Kind.Int: w.WriteString("t", "i"); w.WriteNumber("v", e.Int); break;
                    default:
                        w.WriteString("t", "f");
                        if (float.IsFinite(e.Float)) w.WriteNumber("v", e.Float);
                        else w.WriteString("v", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private enum Kind : byte { String, Int, Float }

    private readonly record struct Entry(Kind Kind, string? Text, int Int, float Float);
}

using System.Globalization;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;
using Velmarsh.Engine.Timing;

namespace Velmarsh.Story.State;

/// <summary>What a slot list shows about a save.</summary>
/// <param name="Id">Slot id.</param>
/// <param name="SavedAt">When it was saved (UTC).</param>
/// <param name="ScriptName">The script it stands in.</param>
/// <param name="LineIndex">The line it goes on from.</param>
/// <param name="ThumbnailPath">The PNG of the screen; null when the save has none.</param>
/// <param name="Author">Author of the message on screen; null for narration or none.</param>
/// <param name="Text">Text of the message on screen.</param>
public sealed record SlotInfo(string Id, DateTime SavedAt, string ScriptName, int LineIndex, string? ThumbnailPath, string? Author, string Text);

/// <summary>
/// The save slots on disk: <c>&lt;id&gt;.json</c> (versioned plain JSON, written atomically) and an
/// optional <c>&lt;id&gt;.png</c> thumbnail. A file that cannot be read as a save is moved aside
/// (<c>&lt;id&gt;.corrupt-&lt;time&gt;.json</c>), logged, and the slot counts as empty.
/// </summary>
public sealed class GameStateSlotManager
{
    private const string JsonExtension = ".json";
    private const string PngExtension = ".png";
    private const string PendingSuffix = ".pending";

    private readonly StateConfiguration _configuration;

    /// <summary>Creates the manager over the configuration's saves folder.</summary>
    public GameStateSlotManager(StateConfiguration configuration) => _configuration = configuration;

    /// <summary>The folder of the slots.</summary>
    public string Folder => _configuration.SavesFolder;

    /// <summary>True for an id made of 1 to 64 letters, digits, '_' and '-' (ids become file names).</summary>
    public static bool IsValidSlotId(string? slotId)
    {
        if (string.IsNullOrEmpty(slotId) || slotId.Length > 64) return false;
        foreach (var c in slotId)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
        }
        return true;
    }

    /// <summary>True when the slot holds a readable save.</summary>
    public bool SlotExists(string slotId) => Load(slotId) is not null;

    /// <summary>The save in a slot; null when it is empty, invalid or unreadable (logged).</summary>
    public GameStateData? Load(string slotId)
    {
        if (!IsValidSlotId(slotId)) return null;
        var path = JsonPath(slotId);
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save slot '{slotId}' could not be read: {e.Message}");
            return null;
        }
        if (!PlainJson.TryFromJson<GameStateData>(text, out var data, out var error) || data is null || error is not null)
        {
            SetAside(slotId, error ?? "the file holds no save");
            return null;
        }
        if (data.Version > GameStateData.CurrentVersion)
        {
            Log.Error($"Save slot '{slotId}' was written by a newer version (format {data.Version}); it is left as it is.");
            return null;
        }
        if (data.Version < 1 || data.Playback?.Spot is null)
        {
            SetAside(slotId, $"format {data.Version} without a playback position");
            return null;
        }
        Normalise(data);
        return data;
    }

    /// <summary>Writes a save (and its thumbnail, when given) into a slot; false (logged) when it fails.</summary>
    public bool Save(string slotId, GameStateData data, byte[]? thumbnailPng)
    {
        if (!IsValidSlotId(slotId))
        {
            Log.Error($"'{slotId}' is not a valid save slot id.");
            return false;
        }
        try
        {
            WriteSlot(JsonPath(slotId), PngPath(slotId), PlainJson.ToJson(data), thumbnailPng);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saving to slot '{slotId}' failed: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Saves into the first of <paramref name="rotatingIds"/> after moving every slot one place down
    /// the list (the last one is dropped). The new save is written first, so a failure leaves the
    /// slots as they were.
    /// </summary>
    public bool SaveRotating(IReadOnlyList<string> rotatingIds, GameStateData data, byte[]? thumbnailPng)
    {
        if (rotatingIds.Count == 0 || !rotatingIds.All(IsValidSlotId))
        {
            Log.Error("Quick-save slots are not configured correctly.");
            return false;
        }
        var first = rotatingIds[0];
        var pendingJson = JsonPath(first) + PendingSuffix;
        var pendingPng = PngPath(first) + PendingSuffix;
        try
        {
            WriteSlot(pendingJson, pendingPng, PlainJson.ToJson(data), thumbnailPng);
            for (var i = rotatingIds.Count - 1; i >= 1; i--) MoveSlot(rotatingIds[i - 1], rotatingIds[i]);
            if (File.Exists(pendingPng)) File.Move(pendingPng, PngPath(first), overwrite: true);
            File.Move(pendingJson, JsonPath(first), overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Quick save failed: {e.Message}");
            TryDelete(pendingJson);
            TryDelete(pendingPng);
            return false;
        }
    }

    /// <summary>Empties a slot; false when it held nothing.</summary>
    public bool Delete(string slotId)
    {
        if (!IsValidSlotId(slotId)) return false;
        var existed = File.Exists(JsonPath(slotId));
        TryDelete(JsonPath(slotId));
        TryDelete(PngPath(slotId));
        return existed;
    }

    /// <summary>What a slot list shows about one slot; null when it is empty.</summary>
    public SlotInfo? GetSlot(string slotId)
    {
        var data = Load(slotId);
        return data is null ? null : Describe(slotId, data);
    }

    /// <summary>Every slot holding a readable save: quick saves (newest first), then save slots, then any other ids.</summary>
    public IReadOnlyList<SlotInfo> ListSlots()
    {
        if (!Directory.Exists(Folder)) return Array.Empty<SlotInfo>();
        var ids = Directory.EnumerateFiles(Folder, "*" + JsonExtension)
            .Select(Path.GetFileNameWithoutExtension)
            .Where(IsValidSlotId)
            .Select(id => id!)
            .OrderBy(SortKey)
            .ThenBy(id => id, StringComparer.Ordinal);
        var result = new List<SlotInfo>();
        foreach (var id in ids)
        {
            if (GetSlot(id) is { } info) result.Add(info);
        }
        return result;
    }

    /// <summary>Path of a slot's save file.</summary>
    public string JsonPath(string slotId) => Path.Combine(Folder, slotId + JsonExtension);

    /// <summary>Path of a slot's thumbnail.</summary>
    public string PngPath(string slotId) => Path.Combine(Folder, slotId + PngExtension);

    private (int Group, int Number) SortKey(string id)
    {
        if (_configuration.QuickSaveNumberOf(id) is > 0 and var quick) return (0, quick);
        if (_configuration.SaveNumberOf(id) is > 0 and var save) return (1, save);
        return (2, 0);
    }

    private SlotInfo Describe(string slotId, GameStateData data)
    {
        DateTime.TryParse(data.SavedAt, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var savedAt);
        var png = PngPath(slotId);
        return new SlotInfo(slotId, savedAt, data.Playback.Spot.Script, data.Playback.Spot.Line,
            File.Exists(png) ? png : null, data.Printer.Author, data.Printer.Text);
    }

    private static void WriteSlot(string jsonPath, string pngPath, string json, byte[]? png)
    {
        // the picture first: the save file is what makes a slot exist
        if (png is { Length: > 0 }) AtomicFile.WriteAllBytes(pngPath, png);
        else TryDelete(pngPath);
        AtomicFile.WriteAllText(jsonPath, json);
    }

    private void MoveSlot(string from, string to)
    {
        if (File.Exists(JsonPath(from)))
        {
            if (File.Exists(PngPath(from))) File.Move(PngPath(from), PngPath(to), overwrite: true);
            else TryDelete(PngPath(to));
            File.Move(JsonPath(from), JsonPath(to), overwrite: true);
        }
        else
        {
            TryDelete(JsonPath(to));
            TryDelete(PngPath(to));
        }
    }

    private void SetAside(string slotId, string reason)
    {
        var stamp = WallClock.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        var aside = Path.Combine(Folder, $"{slotId}.corrupt-{stamp}{JsonExtension}");
        try
        {
            File.Move(JsonPath(slotId), aside, overwrite: true);
            Log.Error($"Save slot '{slotId}' is damaged ({reason}); it was moved to {Path.GetFileName(aside)} and the slot is treated as empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save slot '{slotId}' is damaged ({reason}) and could not be moved aside: {e.Message}");
        }
    }

    // fills members a damaged or hand-edited file left null, so restoring never meets a null
    private static void Normalise(GameStateData data)
    {
        data.SavedAt ??= string.Empty;
        data.Playback.Spot.Script ??= string.Empty;
        data.Playback.GosubStack ??= new();
        data.Playback.GosubStack.RemoveAll(s => s is null);
        data.Variables ??= new();
        data.Variables.RemoveAll(v => v is null || string.IsNullOrEmpty(v.Name));
        data.Stage ??= new();
        data.Stage.Characters ??= new();
        data.Stage.Characters.RemoveAll(c => c is null || string.IsNullOrEmpty(c.Id));
        data.Printer ??= new();
        data.Printer.Text ??= string.Empty;
        data.VisibleUIs ??= new();
        data.VisibleUIs.RemoveAll(string.IsNullOrEmpty);
        data.Music ??= new();
        data.Music.RemoveAll(m => m is null || string.IsNullOrEmpty(m.Resource));
        data.Backlog ??= new();
        data.Backlog.RemoveAll(b => b is null);
        foreach (var b in data.Backlog)
        {
            b.Text ??= string.Empty;
            b.Spot ??= new();
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not delete {path}: {e.Message}"); }
    }
}

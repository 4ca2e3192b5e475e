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
    /// <summary>Size past which a save, settings or global-state file is taken for damaged (no real one comes near).</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    private const string PendingSuffix = ".pending";
    private const string RotatingSuffix = ".rotating";
    private const string DroppedSuffix = ".dropped";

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
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                SetAside(slotId, $"larger than {MaxFileBytes / (1024 * 1024)} MB, which no save is");
                return null;
            }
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

    /// <summary>Writes a save (and its thumbnail, when given) into a slot; false (logged) when it fails, the slot then as it was.</summary>
    public bool Save(string slotId, GameStateData data, byte[]? thumbnailPng)
    {
        if (!IsValidSlotId(slotId))
        {
            Log.Error($"'{slotId}' is not a valid save slot id.");
            return false;
        }
        return SaveInto([slotId], data, thumbnailPng, PendingSuffix, $"Saving to slot '{slotId}'");
    }

    /// <summary>
    /// Saves into the first of <paramref name="rotatingIds"/> after moving every slot one place down
    /// the list up to the first empty one (when none is empty, the last is dropped). The new save is
    /// written in full first; a failure leaves the slots as they were, and a crash part-way is finished
    /// by <see cref="Recover"/> at the next start.
    /// </summary>
    public bool SaveRotating(IReadOnlyList<string> rotatingIds, GameStateData data, byte[]? thumbnailPng)
    {
        if (rotatingIds.Count == 0 || !rotatingIds.All(IsValidSlotId))
        {
            Log.Error("Quick-save slots are not configured correctly.");
            return false;
        }
        return SaveInto(rotatingIds, data, thumbnailPng, RotatingSuffix, "Quick save");
    }

    /// <summary>
    /// Tidies the folder at start: removes temporary files of interrupted writes, finishes a save or
    /// quick-save rotation that a crash cut short (its complete new save waits in a pending file),
    /// and drops pending files of saves that were never completed.
    /// </summary>
    public void Recover()
    {
        if (!Directory.Exists(Folder)) return;
        try
        {
            var removed = AtomicFile.RemoveLeftovers(Folder);
            if (removed > 0) Log.Info($"Removed {removed} temporary file(s) of interrupted writes from the saves folder.");
            foreach (var pending in Directory.GetFiles(Folder, "*" + JsonExtension + "*"))
            {
                var name = Path.GetFileName(pending);
                if (name.EndsWith(JsonExtension + RotatingSuffix, StringComparison.Ordinal))
                {
                    var id = name[..^(JsonExtension + RotatingSuffix).Length];
                    var ids = _configuration.QuickSaveSlotIds;
                    Finish(ids.Count > 0 && ids[0] == id ? ids : [id], RotatingSuffix);
                    Log.Warning($"A quick save cut short was finished into slot '{id}'.");
                }
                else if (name.EndsWith(JsonExtension + PendingSuffix, StringComparison.Ordinal))
                {
                    var id = name[..^(JsonExtension + PendingSuffix).Length];
                    if (!IsValidSlotId(id)) continue;
                    // earlier versions left a quick save cut short as a pending first quick slot: it is rotated in
                    var ids = _configuration.QuickSaveSlotIds;
                    Finish(ids.Count > 0 && ids[0] == id ? ids : [id], PendingSuffix);
                    Log.Warning($"A save cut short was finished into slot '{id}'.");
                }
            }
            // what is left: thumbnails of saves whose file was never completed, and slots a finished rotation dropped
            foreach (var file in Directory.GetFiles(Folder))
            {
                var name = Path.GetFileName(file);
                if (name.EndsWith(PendingSuffix, StringComparison.Ordinal) || name.EndsWith(RotatingSuffix, StringComparison.Ordinal)
                    || name.EndsWith(DroppedSuffix, StringComparison.Ordinal))
                    AtomicFile.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Tidying the saves folder failed: {e.Message}");
        }
    }

    // The new save goes to pending files (picture, then save file: a complete pending save file is
    // the mark that the save is done), then the slots move down to the first empty one and the
    // pending files take the first slot. On an I/O error, the moves made so far are undone.
    private bool SaveInto(IReadOnlyList<string> ids, GameStateData data, byte[]? thumbnailPng, string suffix, string what)
    {
        var pendingJson = JsonPath(ids[0]) + suffix;
        var pendingPng = PngPath(ids[0]) + suffix;
        try
        {
            var json = PlainJson.ToJson(data);
            if (thumbnailPng is { Length: > 0 }) AtomicFile.WriteAllBytes(pendingPng, thumbnailPng);
            else AtomicFile.Delete(pendingPng);
            AtomicFile.WriteAllText(pendingJson, json);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            TryDelete(pendingJson);
            TryDelete(pendingPng);
            return Failed($"{what} failed: {e.Message}");
        }
        var done = new List<(string From, string To)>();
        try
        {
            Finish(ids, suffix, done);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!Undo(done))
                return Failed($"{what} failed: {e.Message}; the slots could not be put back, the save is finished at the next start.");
            TryDelete(pendingJson);
            TryDelete(pendingPng);
            return Failed($"{what} failed: {e.Message}");
        }
    }

    // Moves the slots down and the pending files in; each step is one rename, and running it again
    // after a crash at any step ends in the same slots (the first empty slot marks how far it got).
    private void Finish(IReadOnlyList<string> ids, string suffix, List<(string From, string To)>? done = null)
    {
        var hole = -1;
        for (var i = 0; i < ids.Count && hole < 0; i++)
        {
            if (!File.Exists(JsonPath(ids[i]))) hole = i;
        }
        if (hole < 0)
        {
            // every slot is full: the last one is set aside until the new save is in
            hole = ids.Count - 1;
            var last = ids[hole];
            MoveIfPresent(PngPath(last), PngPath(last) + DroppedSuffix, done);
            MoveIfPresent(JsonPath(last), JsonPath(last) + DroppedSuffix, done);
        }
        for (var i = hole; i >= 1; i--)
        {
            MoveIfPresent(PngPath(ids[i - 1]), PngPath(ids[i]), done);
            MoveIfPresent(JsonPath(ids[i - 1]), JsonPath(ids[i]), done);
        }
        var first = ids[0];
        MoveIfPresent(PngPath(first) + suffix, PngPath(first), done);
        MoveIfPresent(JsonPath(first) + suffix, JsonPath(first), done);
        done?.Clear(); // the new save is in: nothing to undo any more
        try
        {
            AtomicFile.Delete(JsonPath(ids[^1]) + DroppedSuffix);
            AtomicFile.Delete(PngPath(ids[^1]) + DroppedSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"A dropped save could not be deleted ({e.Message}); the next start tries again.");
        }
    }

    // A picture is moved only with its save: a slot whose file already moved on keeps the picture
    // that came with it (a crash between the two renames), so a missing source changes nothing.
    private static void MoveIfPresent(string from, string to, List<(string From, string To)>? done)
    {
        if (!File.Exists(from)) return;
        AtomicFile.Move(from, to);
        done?.Add((from, to));
    }

    private static bool Undo(List<(string From, string To)> done)
    {
        try
        {
            for (var i = done.Count - 1; i >= 0; i--) File.Move(done[i].To, done[i].From, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Putting the save slots back failed: {e.Message}");
            return false;
        }
    }

    private bool Failed(string message)
    {
        Log.Error(message);
        return false;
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

    private void SetAside(string slotId, string reason)
    {
        var stamp = WallClock.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        var aside = Path.Combine(Folder, $"{slotId}.corrupt-{stamp}{JsonExtension}");
        try
        {
            File.Move(JsonPath(slotId), aside, overwrite: true);
            TryDelete(PngPath(slotId)); // an empty slot keeps no picture a later save could inherit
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

using System.Globalization;

namespace Velmarsh.Story.State;

/// <summary>The save slots: "quick1".."quickN" (rotating; number 1 is the newest) and "save1".."saveN".</summary>
public sealed class StateConfiguration
{
    /// <summary>Slot id prefix of quick saves.</summary>
    public const string QuickSavePrefix = "quick";

    /// <summary>Slot id prefix of manual saves.</summary>
    public const string SavePrefix = "save";

    /// <summary>Creates the configuration.</summary>
    public StateConfiguration(int quickSaveSlotCount, int saveSlotCount, string savesFolder)
    {
        QuickSaveSlotCount = Math.Max(1, quickSaveSlotCount);
        SaveSlotCount = Math.Max(0, saveSlotCount);
        SavesFolder = savesFolder;
    }

    /// <summary>Number of quick-save slots.</summary>
    public int QuickSaveSlotCount { get; }

    /// <summary>Number of manual save slots.</summary>
    public int SaveSlotCount { get; }

    /// <summary>Folder holding the slots, the global state and the settings.</summary>
    public string SavesFolder { get; }

    /// <summary>The slot id of quick save number <paramref name="number"/> (1 = newest), e.g. "quick1".</summary>
    public string GetQuickSaveSlotId(int number) => QuickSavePrefix + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The slot id of save slot number <paramref name="number"/> (1-based), e.g. "save3".</summary>
    public string GetSaveSlotId(int number) => SavePrefix + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Every quick-save slot id, newest first.</summary>
    public IReadOnlyList<string> QuickSaveSlotIds => Enumerable.Range(1, QuickSaveSlotCount).Select(GetQuickSaveSlotId).ToArray();

    /// <summary>Every save slot id in order.</summary>
    public IReadOnlyList<string> SaveSlotIds => Enumerable.Range(1, SaveSlotCount).Select(GetSaveSlotId).ToArray();

    /// <summary>The number of a quick-save slot id; 0 when it is not one.</summary>
    public int QuickSaveNumberOf(string slotId) => NumberOf(slotId, QuickSavePrefix, QuickSaveSlotCount);

    /// <summary>The number of a save slot id; 0 when it is not one.</summary>
    public int SaveNumberOf(string slotId) => NumberOf(slotId, SavePrefix, SaveSlotCount);

    private static int NumberOf(string slotId, string prefix, int count) =>
        slotId.StartsWith(prefix, StringComparison.Ordinal)
        && int.TryParse(slotId.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
        && n >= 1 && n <= count && slotId == prefix + n.ToString(CultureInfo.InvariantCulture)
            ? n : 0;
}

using System.Globalization;
using System.Text;
using Velmarsh.Story.State;

namespace Velmarsh.Tests.SaveWriter;

/// <summary>
/// Saves and thumbnails that carry their generation number, so a test can tell which save (and
/// which picture) sits in a slot after a crash.
/// </summary>
public static class SaveGenerations
{
    /// <summary>The slot of plain saves.</summary>
    public const string PlainSlot = "save1";

    /// <summary>Three quick-save slots and three save slots over <paramref name="folder"/>.</summary>
    public static StateConfiguration Configuration(string folder) => new(3, 3, folder);

    /// <summary>A save of generation <paramref name="generation"/> (its script name is "gen&lt;n&gt;").</summary>
    public static GameStateData Data(int generation) => new()
    {
        Version = GameStateData.CurrentVersion,
        SavedAt = "2026-01-01T00:00:00.0000000Z",
        Playback = new PlaybackData { Spot = new SpotData { Script = Name(generation), Line = generation } },
    };

    /// <summary>The thumbnail bytes of a generation.</summary>
    public static byte[] Thumbnail(int generation) => Encoding.ASCII.GetBytes("png of " + Name(generation));

    /// <summary>The generation of a loaded save; -1 when it is not one of these.</summary>
    public static int GenerationOf(GameStateData? data) =>
        data?.Playback.Spot.Script is { } name && name.StartsWith("gen", StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(3), NumberStyles.None, CultureInfo.InvariantCulture, out var g) ? g : -1;

    /// <summary>The generation a thumbnail file shows; -1 when there is none or it is not one of these.</summary>
    public static int GenerationOfThumbnail(string path)
    {
        if (!File.Exists(path)) return -1;
        var text = File.ReadAllText(path);
        return text.StartsWith("png of gen", StringComparison.Ordinal)
               && int.TryParse(text.AsSpan(10), NumberStyles.None, CultureInfo.InvariantCulture, out var g) ? g : -1;
    }

    private static string Name(int generation) => "gen" + generation.ToString(CultureInfo.InvariantCulture);
}

namespace Velmarsh.Story.State;

// Plain records of the save files. Member names are part of the file format.

/// <summary>One saved game: where the story stands and what the screen shows.</summary>
public sealed class GameStateData
{
    /// <summary>The format version this build writes.</summary>
    public const int CurrentVersion = 1;

    /// <summary>Format version of the file (0 = missing, which no save has).</summary>
    public int Version;

    /// <summary>When it was saved, ISO 8601 UTC.</summary>
    public string SavedAt = string.Empty;

    /// <summary>The playback position.</summary>
    public PlaybackData Playback = new();

    /// <summary>The story-state variables (globals are kept elsewhere).</summary>
    public List<VariableData> Variables = new();

    /// <summary>Background and characters.</summary>
    public StageData Stage = new();

    /// <summary>The printer's message and visibility.</summary>
    public PrinterData Printer = new();

    /// <summary>Names of the story UIs shown.</summary>
    public List<string> VisibleUIs = new();

    /// <summary>The music playing.</summary>
    public List<MusicTrackData> Music = new();

    /// <summary>The newest backlog messages.</summary>
    public List<BacklogData> Backlog = new();
}

/// <summary>The playback position of a save.</summary>
public sealed class PlaybackData
{
    /// <summary>Whether a script was playing.</summary>
    public bool Playing;

    /// <summary>Where playback goes on.</summary>
    public SpotData Spot = new();

    /// <summary>Whether the player first waits for input there.</summary>
    public bool WaitForInputFirst;

    /// <summary>The gosub return spots, innermost last.</summary>
    public List<SpotData> GosubStack = new();
}

/// <summary>A script spot.</summary>
public sealed class SpotData
{
    /// <summary>Script name.</summary>
    public string Script = string.Empty;

    /// <summary>0-based line index.</summary>
    public int Line;

    /// <summary>0-based inline index.</summary>
    public int Inline;
}

/// <summary>A variable.</summary>
public sealed class VariableData
{
    /// <summary>Name.</summary>
    public string Name = string.Empty;

    /// <summary>Value.</summary>
    public string Value = string.Empty;
}

/// <summary>The stage of a save.</summary>
public sealed class StageData
{
    /// <summary>Background resource; null for none.</summary>
    public string? Background;

    /// <summary>Characters in the order they appeared.</summary>
    public List<CharacterData> Characters = new();
}

/// <summary>A character on the stage.</summary>
public sealed class CharacterData
{
    /// <summary>Character id.</summary>
    public string Id = string.Empty;

    /// <summary>Pose; null for the default.</summary>
    public string? Pose;

    /// <summary>Horizontal position, fraction of the screen width.</summary>
    public float X;

    /// <summary>Vertical position, fraction of the screen height.</summary>
    public float Y;
}

/// <summary>The printer of a save.</summary>
public sealed class PrinterData
{
    /// <summary>Whether it was shown.</summary>
    public bool Visible;

    /// <summary>Author of the message.</summary>
    public string? Author;

    /// <summary>Text of the message.</summary>
    public string Text = string.Empty;
}

/// <summary>A music track playing.</summary>
public sealed class MusicTrackData
{
    /// <summary>Resource name of the music.</summary>
    public string Resource = string.Empty;

    /// <summary>The track's own volume, 0..1 (the settings' music volume applies on top).</summary>
    public float Volume = 1f;

    /// <summary>Whether it loops.</summary>
    public bool Loop = true;

    /// <summary>Its group; empty for the default group.</summary>
    public string Group = string.Empty;
}

/// <summary>A backlog message.</summary>
public sealed class BacklogData
{
    /// <summary>Author; null for narration.</summary>
    public string? Author;

    /// <summary>Text.</summary>
    public string Text = string.Empty;

    /// <summary>Where it was printed.</summary>
    public SpotData Spot = new();
}

/// <summary>The global state file: read lines and global variables.</summary>
public sealed class GlobalStateData
{
    /// <summary>Format version.</summary>
    public int Version = 1;

    /// <summary>Read lines per script.</summary>
    public List<ReadLinesData> ReadLines = new();

    /// <summary>Global (<c>G_</c>) variables.</summary>
    public List<VariableData> Variables = new();
}

/// <summary>The read lines of one script as ranges ("0-4,7").</summary>
public sealed class ReadLinesData
{
    /// <summary>Script name.</summary>
    public string Script = string.Empty;

    /// <summary>Line indexes as comma-separated ranges.</summary>
    public string Lines = string.Empty;
}

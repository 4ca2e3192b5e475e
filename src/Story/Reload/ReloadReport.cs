using Velmarsh.Story.Scripts;

namespace Velmarsh.Story.Reload;

/// <summary>What was read again while the game runs.</summary>
public enum ReloadKind
{
    /// <summary>A story script (Scripts/Name.txt).</summary>
    Script,
    /// <summary>An object template (Templates/….json).</summary>
    Template,
}

/// <summary>
/// The outcome of reading one script or template again (<see cref="StoryReloader"/>).
/// </summary>
/// <param name="Kind">Script or template.</param>
/// <param name="Name">The script name, or the template's content path without extension.</param>
/// <param name="Succeeded">True when the new version was taken.</param>
/// <param name="Errors">Why it was refused, each naming file and line; the old version stays in use.</param>
/// <param name="ResumedAt">Where playback went on when the reloaded script was playing.</param>
/// <param name="RebuiltScreens">Managed screens built again from the template.</param>
public sealed record ReloadReport(ReloadKind Kind, string Name, bool Succeeded, IReadOnlyList<string> Errors, PlaybackSpot? ResumedAt = null, int RebuiltScreens = 0)
{
    /// <summary>True when the file was gone: nothing changed and there is no fault to show.</summary>
    public bool Missing => !Succeeded && Errors.Count == 0;

    /// <summary>The file as writers know it: "Name.txt" for a script, "Templates/….json" for a template.</summary>
    public string FileName => Kind == ReloadKind.Script ? Name + ScriptSource.Extension : Name + ".json";
}

using Velmarsh.Story.Scripts;

namespace Velmarsh.Story.Playback;

/// <summary>
/// What reading a script again gave (<see cref="ScriptManager.Reload"/>): the new version when it
/// parsed cleanly, else the errors that kept the loaded version in place.
/// </summary>
/// <param name="Name">The script name.</param>
/// <param name="Previous">The version that was loaded before; none when the script was not loaded.</param>
/// <param name="Script">The new version, now loaded; none when it has errors or the file is gone.</param>
/// <param name="Errors">Why the new version was refused (empty when it was taken, or the file is gone).</param>
public sealed record ScriptReload(string Name, Script? Previous, Script? Script, IReadOnlyList<ScriptError> Errors)
{
    /// <summary>True when the new version was taken.</summary>
    public bool Succeeded => Script is not null;

    /// <summary>True when the script's file could not be found.</summary>
    public bool Missing => Script is null && Errors.Count == 0;
}

namespace Velmarsh.Story.Playback;

/// <summary>Where the script manager reads script text from, by script name.</summary>
public interface IScriptSource
{
    /// <summary>Reads the text of a script; false when there is no such script.</summary>
    bool TryRead(string name, out string text);
}

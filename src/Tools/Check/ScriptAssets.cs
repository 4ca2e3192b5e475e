using System.Globalization;
using Velmarsh.Engine.Resources;
using Velmarsh.Story.Audio;
using Velmarsh.Story.BuiltinCommands;
using Velmarsh.Story.Commands;
using Velmarsh.Story.UI;

namespace Velmarsh.Tools.Check;

/// <summary>
/// The pictures and clips story commands name, found the way the stage and the story audio find
/// them (with their default folders and name formats). Names filled in at run time are not judged.
/// </summary>
internal sealed class ScriptAssets(CheckContext context)
{
    private readonly string _clipFolder = new EngineAudioBackend().ClipFolder;
    private readonly StageView _stage = new(); // only read for its default path formats

    /// <summary>Why the command's asset cannot be found; null when it can (or the command names none).</summary>
    public string? Problem(Command command) => command switch
    {
        PlayMusicCommand c => Clip(c.Resource) ?? Clip(c.Intro),
        PlaySfxCommand c => Clip(c.Resource),
        BackgroundCommand c => Background(c.Resource),
        ShowCharacterCommand c => Character(c.IdAndPose),
        _ => null,
    };

    private string? Clip(StringParameter parameter)
    {
        if (Literal(parameter) is not { } name) return null;
        var inFolder = $"{_clipFolder}/{name}";
        if (Exists<AudioClip>(inFolder) || Exists<AudioClip>(name)) return null;
        return $"no audio clip '{name}' ({inFolder}.ogg or .wav)";
    }

    private string? Background(StringParameter parameter)
    {
        if (Literal(parameter) is not { } name || name.Equals("none", StringComparison.OrdinalIgnoreCase)) return null;
        var path = string.Format(CultureInfo.InvariantCulture, _stage.BackgroundPath, name);
        return Exists<Sprite>(path) ? null : $"no background picture '{name}' ({path}.png)";
    }

    private string? Character(StringParameter parameter)
    {
        if (Literal(parameter) is not { } text) return null;
        var dot = text.IndexOf('.');
        var id = dot < 0 ? text : text[..dot];
        var pose = dot < 0 ? "" : text[(dot + 1)..];
        if (id.Length == 0) return null; // the command itself reports a missing id
        // a pose without its own picture falls back to the plain one
        if (pose.Length > 0 && Exists<Sprite>(string.Format(CultureInfo.InvariantCulture, _stage.CharacterPosePath, id, pose))) return null;
        var path = string.Format(CultureInfo.InvariantCulture, _stage.CharacterPath, id, pose);
        return Exists<Sprite>(path) ? null : $"no picture of character '{id}' ({path}.png)";
    }

    private bool Exists<T>(string path) where T : Asset
    {
        using var _ = new LogCapture(); // a broken file is a missing asset here; keep its log line out of the console
        return context.Store.Load<T>(path) != null;
    }

    private static string? Literal(StringParameter? parameter) => ScriptCheck.Literal(parameter)?.Trim() is { Length: > 0 } name ? name : null;
}

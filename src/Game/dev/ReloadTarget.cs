using Velmarsh.Story.Reload;
using Velmarsh.Story.Scripts;

namespace Velmarsh.Game.Dev;

/// <summary>
/// A content file hot reload takes: a story script "Scripts/Name.txt" or an object template
/// "Templates/…/Name.json". Editors' side files (backups, swap and lock files) are none of these.
/// </summary>
/// <param name="Kind">Script or template.</param>
/// <param name="Name">The script name, or the template's content path without ".json".</param>
public readonly record struct ReloadTarget(ReloadKind Kind, string Name)
{
    /// <summary>The file's content path ("Scripts/Start.txt", "Templates/Story/Printer.json").</summary>
    public string ContentPath => Kind == ReloadKind.Script ? "Scripts/" + Name + ScriptSource.Extension : Name + ".json";

    /// <summary>The target of a content path (slashes either way); none for any other file.</summary>
    public static ReloadTarget? Of(string contentPath)
    {
        var parts = contentPath.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts.Any(p => p is "." or "..")) return null;
        var file = parts[^1];
        if (file.StartsWith('.') || file.StartsWith('#')) return null;
        if (parts.Length == 2 && parts[0] == "Scripts" && file.EndsWith(ScriptSource.Extension, StringComparison.Ordinal))
        {
            var name = file[..^ScriptSource.Extension.Length];
            return ScriptSource.IsValidName(name) ? new ReloadTarget(ReloadKind.Script, name) : null;
        }
        if (parts.Length >= 2 && parts[0] == "Templates" && file.EndsWith(".json", StringComparison.Ordinal) && file.Length > ".json".Length)
            return new ReloadTarget(ReloadKind.Template, string.Join('/', parts)[..^".json".Length]);
        return null;
    }

    /// <summary>The target of a file inside <paramref name="root"/>; none for a file outside it or of another kind.</summary>
    public static ReloadTarget? Of(string root, string fullPath)
    {
        var relative = Path.GetRelativePath(root, fullPath);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? null : Of(relative);
    }
}

namespace Velmarsh.Story.Scripts;

/// <summary>The text of a script and its name. Scripts live as <c>Name.txt</c> (UTF-8) in a scripts folder (content/Scripts).</summary>
public sealed record ScriptSource(string Name, string Text)
{
    /// <summary>File extension of scripts.</summary>
    public const string Extension = ".txt";

    /// <summary>Reads a script file; the name is the file name without extension.</summary>
    public static ScriptSource FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path));

    /// <summary>
    /// Reads script <paramref name="name"/> from <paramref name="folder"/>. The name must be a plain
    /// script name (it may come from a save file): a name with path separators, "..", or other
    /// characters outside letters, digits, '_', '-' and '.' is refused with <see cref="ArgumentException"/>.
    /// </summary>
    public static ScriptSource FromFolder(string folder, string name)
    {
        if (!IsValidName(name)) throw new ArgumentException($"'{name}' is not a valid script name.", nameof(name));
        return FromFile(Path.Combine(folder, name + Extension));
    }

    /// <summary>The path of script <paramref name="name"/> in <paramref name="folder"/>; null for an invalid name.</summary>
    public static string? PathOf(string folder, string name) => IsValidName(name) ? Path.Combine(folder, name + Extension) : null;

    /// <summary>True for a name made of letters, digits, '_', '-' and inner '.', not "." or "..".</summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 200 || name[0] == '.' || name[^1] == '.') return false;
        if (name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var c in name)
        {
            if (!(char.IsLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        }
        return true;
    }
}

namespace Velmarsh.Engine.Resources;

/// <summary>Content paths ("Art/Panel"): forward slashes, relative, never leaving the content folder.</summary>
internal static class ContentPath
{
    /// <summary>
    /// Normalises a content path: backslashes become slashes, empty and "." segments go. Absolute
    /// paths, drive letters, URIs and ".." segments are refused.
    /// </summary>
    public static bool TryNormalize(string? path, out string normalized)
    {
        normalized = "";
        if (string.IsNullOrWhiteSpace(path)) return false;
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || p.Contains(':') || p.Contains('\0') || System.IO.Path.IsPathRooted(path)) return false;
        var parts = new List<string>();
        foreach (var segment in p.Split('/'))
        {
            if (segment.Length == 0 || segment == ".") continue;
            if (segment == "..") return false;
            parts.Add(segment);
        }
        if (parts.Count == 0) return false;
        normalized = string.Join('/', parts);
        return true;
    }

    /// <summary>The last segment of a path ("Art/Icons/file" -> "file").</summary>
    public static string LastSegment(string path)
    {
        var i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }

    /// <summary>The folder part of a path ("Art/Icons/file" -> "Art/Icons", "file" -> "").</summary>
    public static string Folder(string path)
    {
        var i = path.LastIndexOf('/');
        return i < 0 ? "" : path[..i];
    }

    /// <summary>Joins a folder and a relative name.</summary>
    public static string Join(string folder, string name) => folder.Length == 0 ? name : folder + "/" + name;
}

using Velmarsh.Engine.Resources;
using Velmarsh.Story.Commands;

namespace Velmarsh.Tools.Check;

/// <summary>What the checks of one run share: the content folder, its resource store, the registries, the tables read and the report.</summary>
internal sealed class CheckContext
{
    public CheckContext(string root, CheckOptions options)
    {
        Root = Path.GetFullPath(root);
        Options = options;
        Report = new CheckReport(Root);
        Store = new ResourceStore(Root, ContentRegistries.ComponentTypes(options));
        Commands = ContentRegistries.Commands(options);
    }

    public string Root { get; }

    public CheckOptions Options { get; }

    public CheckReport Report { get; }

    /// <summary>A store of its own over the content folder, resolving the game's component types.</summary>
    public ResourceStore Store { get; }

    public CommandRegistry Commands { get; }

    /// <summary>The tables that loaded, filled by the table check for the checks after it.</summary>
    public TableIndex Tables { get; } = new();

    /// <summary>The scripts that parsed, by name, filled by the script check for the checks after it.</summary>
    public Dictionary<string, Velmarsh.Story.Scripts.Script> Scripts { get; } = new(StringComparer.Ordinal);

    /// <summary>The game's managed screens, read on first use.</summary>
    public ScreenCatalog Screens => _screens ??= new ScreenCatalog(this);

    private ScreenCatalog? _screens;

    public void Problem(string file, int line, string message) => Report.Add(new ContentProblem(file, line, null, message));

    public void Add(ContentProblem problem) => Report.Add(problem);

    /// <summary>A content-relative path with forward slashes.</summary>
    public string Relative(string fullPath) => Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    /// <summary>Full path of a content-relative one.</summary>
    public string Full(string relative) => Path.Combine(Root, relative);

    /// <summary>Files under a content folder matching a pattern, in a stable order; none when the folder is missing.</summary>
    public IEnumerable<string> Files(string folder, string pattern, bool recursive)
    {
        var dir = Full(folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, pattern, recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly)
            .OrderBy(f => f, StringComparer.Ordinal);
    }
}

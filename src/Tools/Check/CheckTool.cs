using System.Reflection;
using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Tools.Check;

/// <summary><c>check [contentDir] [--assembly FILE]…</c>: checks the content and prints every problem, then a summary; exit code 1 on any problem.</summary>
public sealed class CheckTool : ITool
{
    public string Name => "check";

    public string Usage => "check [contentDir] [--assembly FILE]  check scripts, tables, templates and scenes against each other";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        string? root = null;
        // The demo and benchmark scenes' components ship with the content too.
        var assemblies = new List<Assembly> { Velmarsh.Samples.SampleComponents.Assembly };
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--assembly")
            {
                if (++i >= args.Count) throw new UsageException("--assembly needs a file");
                assemblies.Add(LoadAssembly(args[i]));
            }
            else if (args[i].StartsWith('-')) throw new UsageException($"unknown option {args[i]}");
            else if (root == null) root = args[i];
            else throw new UsageException("give one content folder");
        }
        root ??= DefaultContentRoot();
        if (root == null || !Directory.Exists(root)) throw new UsageException($"no content folder at {root ?? "content/"}");

        var options = new CheckOptions { ComponentAssemblies = assemblies, CommandAssemblies = assemblies };
        // the engine's own log lines about the same faults would only repeat the report
        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        CheckReport report;
        try { report = ContentChecker.Run(root, options); }
        finally { Log.ConsoleEnabled = console; }
        report.WriteTo(output);
        return report.IsClean ? 0 : 1;
    }

    /// <summary>The repo's content folder (searched upwards from the working folder), else the one beside the tool.</summary>
    internal static string? DefaultContentRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmarsh.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return Path.Combine(dir.FullName, "content");
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        return Directory.Exists(beside) ? beside : null;
    }

    private static Assembly LoadAssembly(string file)
    {
        try { return Assembly.LoadFrom(Path.GetFullPath(file)); }
        catch (Exception e) when (e is IOException or BadImageFormatException or ArgumentException)
        {
            throw new UsageException($"cannot load assembly {file}: {e.Message}");
        }
    }
}

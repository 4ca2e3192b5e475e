/*
 * Picks a tool by the first argument and runs it with the rest. Default is built once by chained
 * Add calls, and Run turns the outcome into an exit code: the tool's own, or 2 for a missing or
 * unknown subcommand or wrong arguments.
 */
using Velmarsh.Tools.Art;
using Velmarsh.Tools.Audio;
using Velmarsh.Tools.Check;
using Velmarsh.Tools.Skeletons;
using Velmarsh.Tools.Net;

namespace Velmarsh.Tools;

/// <summary>The subcommands by name. To add one, implement <see cref="ITool"/> and list it in <see cref="Default"/>.</summary>
public sealed class ToolRegistry
{
    private readonly Dictionary<string, ITool> _tools = new(StringComparer.OrdinalIgnoreCase);

    public static ToolRegistry Default { get; } = new ToolRegistry()
        .Add(new ArtTool())
        .Add(new PreviewTool())
        .Add(new AudioTool())
        .Add(new SkeletonTool())
        .Add(new CheckTool())
        .Add(new EndpointsTool());

    public IReadOnlyCollection<ITool> Tools => _tools.Values;

    public ToolRegistry Add(ITool tool)
    {
        // Names are compared without case, so "Art" and "art" clash.
        if (!_tools.TryAdd(tool.Name, tool)) throw new ArgumentException($"a tool named \"{tool.Name}\" is already registered");
        return this;
    }

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Help that was asked for goes to output with code 0; a call without arguments gets it on
        // error with code 2.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Help(args.Length == 0 ? error : output);
            return args.Length == 0 ? 2 : 0;
        }
        if (!_tools.TryGetValue(args[0], out var tool))
        {
            error.WriteLine($"Unknown subcommand \"{args[0]}\".");
            Help(error);
            return 2;
        }
        // Only usage errors are turned into a message here; other exceptions reach the caller.
        try
        {
            return tool.Run(args[1..], output);
        }
        catch (UsageException e)
        {
            error.WriteLine(e.Message);
            error.WriteLine("usage: Velmarsh.Tools " + tool.Usage);
            return 2;
        }
    }

    private void Help(TextWriter to)
    {
        to.WriteLine("usage: Velmarsh.Tools <subcommand> [args]");
        foreach (var tool in _tools.Values.OrderBy(t => t.Name)) to.WriteLine("  " + tool.Usage);
    }
}

namespace Velmarsh.Tools;

/// <summary>One subcommand of the content tool (<c>Velmarsh.Tools NAME args…</c>).</summary>
public interface ITool
{
    /// <summary>The subcommand word.</summary>
    string Name { get; }

    /// <summary>One line for the help text, e.g. "art &lt;outDir&gt;  draw the game's PNGs".</summary>
    string Usage { get; }

    /// <summary>Runs with the arguments after the subcommand word; returns the process exit code.</summary>
    int Run(IReadOnlyList<string> args, TextWriter output);
}

using Xunit;

namespace Velmarsh.Engine.Tests.Platform;

/// <summary>A fresh temporary folder, deleted on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmarsh-test-" + Guid.NewGuid().ToString("N"));

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Points XDG_DATA_HOME (and HOME) at a temporary folder for the test, restoring them after.</summary>
public sealed class RedirectedUserData : IDisposable
{
    private readonly string? _xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly string? _home = Environment.GetEnvironmentVariable("HOME");

    public RedirectedUserData()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Root.Path);
        Environment.SetEnvironmentVariable("HOME", Root["home"]);
    }

    public TempFolder Root { get; } = new();

    public string Expected => System.IO.Path.Combine(Root.Path, "Velmarsh");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _xdg);
        Environment.SetEnvironmentVariable("HOME", _home);
        Root.Dispose();
    }
}

/// <summary>Tests that change process-wide state (environment, launcher hooks) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process-wide state";
}

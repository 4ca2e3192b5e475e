using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Storage;

namespace Velmarsh.Game.Tests;

/// <summary>A headless host with the console log off, torn down with the test.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost()
    {
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// Points the user data folder (and so the default preference store) at a fresh temporary
/// folder for the life of the test, and back afterwards.
/// </summary>
public sealed class TempUserData : IDisposable
{
    private readonly string? _previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public TempUserData()
    {
        Root = Path.Combine(Path.GetTempPath(), "velmarsh-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Root);
        PreferenceStore.ResetDefault();
    }

    public string Root { get; }

    public string PrefsFile => Path.Combine(Root, "Velmarsh", PreferenceStore.DefaultFileName);

    public void Dispose()
    {
        PreferenceStore.ResetDefault();
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _previous);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

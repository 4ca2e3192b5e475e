using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Platform;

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

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds. Asset loads finish on the thread pool
    /// and reach the main thread in a later frame, so between frames this yields real time too
    /// (bounded by <paramref name="realSeconds"/>).
    /// </summary>
    public bool Pump(Func<bool> condition, double realSeconds = 5)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until || Host.HasQuit) return false;
            Host.StepFixed();
            if (!condition()) Thread.Sleep(1);
        }
        return true;
    }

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

/// <summary>Paths of the repository the tests were built from.</summary>
public static class Repo
{
    public static string Root { get; } = Find();

    public static string Content => Path.Combine(Root, "content");

    private static string Find()
    {
        var root = typeof(Repo).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!;
        if (!File.Exists(Path.Combine(root, "Velmarsh.sln"))) throw new InvalidOperationException("repository root not found: " + root);
        return root;
    }
}

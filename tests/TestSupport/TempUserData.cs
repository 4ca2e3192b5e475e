using Velmarsh.Engine.Platform;

namespace Velmarsh.TestSupport;

/// <summary>
/// Points the user data folder (XDG_DATA_HOME, and HOME for the fallback) and so the default
/// preference store at a fresh temporary folder for the life of the test, and back afterwards.
/// </summary>
public sealed class TempUserData : IDisposable
{
    private readonly string? _xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly string? _home = Environment.GetEnvironmentVariable("HOME");
    private readonly TempFolder _folder = new();

    public TempUserData()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Root);
        Environment.SetEnvironmentVariable("HOME", Home);
        PreferenceStore.ResetDefault();
    }

    /// <summary>What XDG_DATA_HOME points at.</summary>
    public string Root => _folder.Path;

    /// <summary>What HOME points at (not created).</summary>
    public string Home => _folder["home"];

    /// <summary>The game's own folder inside <see cref="Root"/>, where the engine keeps user data.</summary>
    public string Folder => Path.Combine(Root, "Velmarsh");

    public string PrefsFile => Path.Combine(Folder, PreferenceStore.DefaultFileName);

    public void Dispose()
    {
        PreferenceStore.ResetDefault();
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _xdg);
        Environment.SetEnvironmentVariable("HOME", _home);
        _folder.Dispose();
    }
}

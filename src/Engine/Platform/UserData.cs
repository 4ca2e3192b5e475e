namespace Velmarsh.Engine.Platform;

/// <summary>The player's data folder: preferences, saves, logs and the device id live here.</summary>
public static class UserData
{
    /// <summary>Name of the game's folder inside the platform data folder.</summary>
    public const string AppFolderName = "Velmarsh";

    /// <summary>
    /// <c>$XDG_DATA_HOME/Velmarsh</c> when that variable holds an absolute path, otherwise
    /// <c>~/.local/share/Velmarsh</c> on Linux and the local application data folder elsewhere.
    /// The variable is read on every call (tests redirect it); the folder is created if missing.
    /// </summary>
    public static string Folder
    {
        get
        {
            var folder = Path.Combine(PlatformDataHome(), AppFolderName);
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    private static string PlatformDataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
        return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
    }
}

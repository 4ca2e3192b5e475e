using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Engine.Platform;

/// <summary>A stable identifier of this installation: made once, stored in the user data folder.</summary>
public static class DeviceIdentity
{
    /// <summary>Name of the file in the user data folder that holds the id.</summary>
    public const string FileName = "device-id";

    private static readonly object Gate = new();
    private static (string Folder, string Id)? _cached;

    /// <summary>
    /// The id: 32 lowercase hex digits of a random GUID, the same on every call and every run
    /// for the same user data folder.
    /// </summary>
    public static string Id
    {
        get
        {
            var folder = UserData.Folder;
            lock (Gate)
            {
                if (_cached is { } c && c.Folder == folder) return c.Id;
                var id = LoadOrCreate(folder);
                _cached = (folder, id);
                return id;
            }
        }
    }

    /// <summary>Reads the id stored in <paramref name="folder"/>, or makes and stores a new one.</summary>
    internal static string LoadOrCreate(string folder)
    {
        var path = Path.Combine(folder, FileName);
        // Two processes starting for the first time together must agree on one id.
        using var _ = ExclusiveLock(path + ".lock");
        if (TryRead(path, out var present) is { } existing) return existing;
        if (present) Log.Warning($"Device id file {path} is unreadable; writing a new id.");
        var id = Guid.NewGuid().ToString("N");
        AtomicFile.WriteAllText(path, id);
        return id;
    }

    private static FileStream ExclusiveLock(string lockPath)
    {
        for (var attempt = 0; ; attempt++)
        {
            try { return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
#pragma warning disable RS0030 // another process holds the lock while it writes the id; this runs once, before the first frame
            catch (IOException) when (attempt < 500) { Thread.Sleep(10); }
#pragma warning restore RS0030
        }
    }

    private static string? TryRead(string path, out bool present)
    {
        present = File.Exists(path);
        if (!present) return null;
        try
        {
            var text = File.ReadAllText(path).Trim();
            return Guid.TryParseExact(text, "N", out var guid) ? guid.ToString("N") : null;
        }
        catch (IOException) { return null; }
    }
}

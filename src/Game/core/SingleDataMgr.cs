namespace Velmarsh.Game.Core;

/// <summary>
/// Base of the plain-object managers: <see cref="Instance"/> is made with the default
/// constructor on first use and kept for the life of the process.
/// </summary>
public abstract class SingleDataMgr<T> where T : SingleDataMgr<T>, new()
{
    private static readonly object Gate = new();
    private static T? _instance;

    public static T Instance
    {
        get
        {
            lock (Gate) return _instance ??= new T();
        }
    }
}

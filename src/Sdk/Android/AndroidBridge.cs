using System.Reflection;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Sdk.Android;

/// <summary>
/// The process's Android bridge and the road back: the Android side answers by naming a scene
/// object and a method of one of its components, which is called with one text on the main thread.
/// </summary>
public static class AndroidBridge
{
    /// <summary>The class of the app's player on the Android side.</summary>
    public const string PlayerClass = "com.velmarsh.player.VelmarshPlayer";

    /// <summary>Static field of <see cref="PlayerClass"/> holding the running activity.</summary>
    public const string CurrentActivityField = "currentActivity";

    private static IAndroidBridge _current = NoAndroidSide.Instance;

    /// <summary>The bridge in use: on desktop one that finds nothing; tests put a double here.</summary>
    public static IAndroidBridge Current
    {
        get => Volatile.Read(ref _current);
        set => Volatile.Write(ref _current, value ?? NoAndroidSide.Instance);
    }

    /// <summary>The app's running activity; none where there is no Android side.</summary>
    public static IAndroidObject? CurrentActivity() => Current.GetClass(PlayerClass)?.GetStatic(CurrentActivityField);

    /// <summary>
    /// A message from the Android side (any thread): on the main thread, the first component of the
    /// active scene object <paramref name="objectName"/> with a public method
    /// <paramref name="method"/>(string) is called with <paramref name="message"/>.
    /// </summary>
    public static void SendMessage(string objectName, string method, string message) =>
        MainThread.Post(() => Deliver(objectName, method, message));

    private static void Deliver(string objectName, string method, string message)
    {
        var world = World.CurrentOrNull;
        var target = world?.FindObject(objectName);
        if (target is not { ActiveInHierarchy: true })
        {
            Log.Warning($"A message from the Android side found no active scene object '{objectName}'.");
            return;
        }
        foreach (var c in target.Components)
        {
            var m = c.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, new[] { typeof(string) });
            if (m == null) continue;
            try { m.Invoke(c, new object?[] { message }); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
            return;
        }
        Log.Warning($"A message from the Android side found no method {method}(string) on '{objectName}'.");
    }

    private sealed class NoAndroidSide : IAndroidBridge
    {
        public static readonly NoAndroidSide Instance = new();

        public IAndroidObject? GetClass(string className) => null;
    }
}

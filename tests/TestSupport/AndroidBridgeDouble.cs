using Velmarsh.Sdk.Android;

namespace Velmarsh.TestSupport;

/// <summary>
/// An Android side for tests: it has the player class with a running activity, records every
/// call made on the activity, and can answer through the bridge's message road.
/// </summary>
public sealed class AndroidBridgeDouble : IAndroidBridge
{
    private readonly Activity _activity;

    public AndroidBridgeDouble() => _activity = new Activity(this);

    public List<(string Method, object?[] Args)> ActivityCalls { get; } = new();

    /// <summary>Answers a call of the named method with a message to a scene object's method.</summary>
    public Dictionary<string, (string ObjectName, string Method, string Message)> Answers { get; } = new();

    public IAndroidObject? GetClass(string className) => className == AndroidBridge.PlayerClass ? new PlayerClass(_activity) : null;

    private sealed class PlayerClass(Activity activity) : IAndroidObject
    {
        public IAndroidObject? GetStatic(string field) => field == AndroidBridge.CurrentActivityField ? activity : null;
        public void Call(string method, params object?[] args) { }
    }

    private sealed class Activity(AndroidBridgeDouble owner) : IAndroidObject
    {
        public IAndroidObject? GetStatic(string field) => null;

        public void Call(string method, params object?[] args)
        {
            owner.ActivityCalls.Add((method, args));
            if (owner.Answers.TryGetValue(method, out var a)) AndroidBridge.SendMessage(a.ObjectName, a.Method, a.Message);
        }
    }
}

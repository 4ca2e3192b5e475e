using Velmarsh.Sdk.Android;

namespace Velmarsh.Game.Tests.Net;

/// <summary>
/// The Android side as the start screen sees it: an activity whose "WXlogin" is recorded and,
/// when an answer is set, answered by a message to the named object's WXCODE, as the phone does.
/// </summary>
public sealed class WeChatSideDouble : IAndroidBridge, IAndroidObject
{
    public List<string> Calls { get; } = new();

    /// <summary>The code (or error number) the next "WXlogin" answers with; none: no answer.</summary>
    public string? Answer { get; set; }

    public string BridgeObject { get; set; } = "WxBridge";

    public IAndroidObject? GetClass(string className) => className == AndroidBridge.PlayerClass ? new PlayerClass(this) : null;

    IAndroidObject? IAndroidObject.GetStatic(string field) => null;

    void IAndroidObject.Call(string method, params object?[] args)
    {
        Calls.Add(method);
        if (method == "WXlogin" && Answer != null) AndroidBridge.SendMessage(BridgeObject, "WXCODE", Answer);
    }

    private sealed class PlayerClass(WeChatSideDouble activity) : IAndroidObject
    {
        public IAndroidObject? GetStatic(string field) => field == AndroidBridge.CurrentActivityField ? activity : null;
        public void Call(string method, params object?[] args) { }
    }
}

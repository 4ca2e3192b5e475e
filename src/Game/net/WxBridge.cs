using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;
using Velmarsh.Game.Core;
using Velmarsh.Sdk.Android;

namespace Velmarsh.Game.Net;

/// <summary>
/// The road to WeChat login on the app's Android side, and the holder of the cipher key text. It
/// lives on the start scene's "WxBridge" object, the name the Android side answers to, and stays
/// across scene loads so a late answer still finds it.
/// </summary>
public sealed class WxBridge : Singleton<WxBridge>
{
    /// <summary>The cipher key text of the endpoint file and the server traffic (scene setting; the environment overrides it).</summary>
    public string Secret = "";

    /// <summary>Where the next WeChat answer goes.</summary>
    public Action<string>? WxLoginNotify;

    private IAndroidObject? _activity;

    /// <summary>The key text in use: <see cref="NetSecret.EnvironmentVariable"/> when set, else <see cref="Secret"/>.</summary>
    public string KeyText => DeploymentSetting.Resolve(Secret, NetSecret.EnvironmentVariable);

    protected override void OnCreated()
    {
        _activity = AndroidBridge.CurrentActivity();
        SceneObject.KeepAcrossScenes();
    }

    /// <summary>
    /// Starts WeChat authorisation on the Android side; its answer comes to <see cref="WXCODE"/>.
    /// Without an Android side (desktop) nothing happens and no answer ever comes. An error of the
    /// Android call reaches the caller.
    /// </summary>
    public void LoginWX(Action<string> callBack)
    {
        if (_activity == null) return;
        _activity.Call("WXlogin");
        WxLoginNotify = callBack;
    }

    /// <summary>The Android side's answer: an authorisation code, or a whole number on failure.</summary>
    public void WXCODE(string code)
    {
        if (BuildInfo.IsDevelopmentBuild) Log.Info("WXcodeID" + code);
        Tools.Notify(WxLoginNotify, code);
    }
}

using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Sdk.Android;

namespace Velmarsh.Game.Presentation;

/// <summary>Asks the app's Android side to vibrate; where there is none (desktop) the call does nothing.</summary>
public class VibrateMobile : Component
{
    public IAndroidObject? jc;
    public IAndroidObject? jo;

    protected override void OnFirstRun()
    {
        jc = AndroidBridge.Current.GetClass(AndroidBridge.PlayerClass);
        jo = jc?.GetStatic(AndroidBridge.CurrentActivityField);
    }

    /// <summary>Vibrates for <paramref name="vibTime"/> milliseconds.</summary>
    public void Vibrate(int vibTime) => jo?.Call("Vibrate", vibTime);

    public void ShowInfo(string info) => Log.Info(info);
}

using System.Numerics;
using System.Text;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Game.Core;

/// <summary>Small functions shared across the game.</summary>
public static class Tools
{
    /// <summary>Fires every listener of <paramref name="action"/>; a listener's exception is logged and the next one still runs.</summary>
    public static void Notify(Action? action) => Listeners.InvokeEach(action, NotifyFailure);

    /// <summary>Like <see cref="Notify(Action?)"/>, passing <paramref name="t"/> to each listener.</summary>
    public static void Notify<T>(Action<T>? action, T t) => Listeners.InvokeEach(action, t, NotifyFailure);

    private static string NotifyFailure(Exception e) => "action通知异常-->" + e;

    /// <summary>Writes an information line, wrapped in a colour tag for red, yellow and green.</summary>
    public static void Debug(GlobalEnum.DebugColor dc, string str)
    {
        var text = dc switch
        {
            GlobalEnum.DebugColor.Red => "<color=#ff0000ff>" + str + "</color>",
            GlobalEnum.DebugColor.Yellow => "<color=#ffff00ff>" + str + "</color>",
            GlobalEnum.DebugColor.Green => "<color=#00ff00ff>" + str + "</color>",
            _ => str,
        };
        Log.Info(text);
    }

    /// <summary>
    /// Lays a text out in vertical columns of <paramref name="columnMaxCount"/> characters: the
    /// first piece becomes the left column. Always <paramref name="columnMaxCount"/> lines, each
    /// ended by "\r\n".
    /// </summary>
    public static string GetCrowText(string content, int columnMaxCount)
    {
        var n = content.Length;
        if (n == 0) return string.Empty;
        var columns = (n + columnMaxCount - 1) / columnMaxCount;
        var sb = new StringBuilder(n + 2 * columnMaxCount);
        for (var line = 0; line < columnMaxCount; line++)
        {
            for (var piece = 0; piece < columns; piece++)
            {
                var at = piece * columnMaxCount + line;
                if (at < n) sb.Append(content[at]);
            }
            sb.Append("\r\n");
        }
        return sb.ToString();
    }

    /// <summary>Attaches <paramref name="self"/> to <paramref name="parent"/> and resets its local placement.</summary>
    public static void SetParent(Transform self, Transform parent, bool isFirstChildTrans)
    {
        self.SetParent(parent);
        self.LocalPosition = Vector3.Zero;
        self.LocalRotation = Quaternion.Identity;
        self.LocalScale = Vector3.One;
        if (isFirstChildTrans) self.SetAsFirstSibling();
    }

    /// <summary>Attaches <paramref name="self"/> to <paramref name="parent"/> and resets position and rotation only.</summary>
    public static void SetParentKeepScale(Transform self, Transform parent)
    {
        self.SetParent(parent);
        self.LocalPosition = Vector3.Zero;
        self.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The object's component of type <typeparamref name="T"/>, added when missing.</summary>
    public static T GetComponent<T>(SceneObject obj) where T : Component, new() => obj.GetOrAddComponent<T>();
}

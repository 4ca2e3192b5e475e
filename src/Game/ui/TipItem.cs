using System.Numerics;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Tweening;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.UI;

/// <summary>One floating tip: waits half a second, rises to local height 300 and hides.</summary>
public class TipItem : Component
{
    public Text? m_Tip;

    protected override void OnCreated() => Log.Warning("================== tipitem ==============");

    /// <summary>Shows <paramref name="info"/> and fires <paramref name="callBack"/> once the tip has risen and hidden.</summary>
    public void Show(string info, Action? callBack)
    {
        if (m_Tip != null) m_Tip.Value = info;
        var sequence = Tweens.Sequence();
        sequence.AppendInterval(0.5f);
        sequence.Append(Transform.TweenLocalMoveY(300f, 0.8f));
        sequence.OnComplete(() =>
        {
            SceneObject.SetActive(false);
            Transform.LocalPosition = Vector3.Zero;
            Tools.Notify(callBack);
        });
    }
}

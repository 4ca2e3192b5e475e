using Velmarsh.Engine.Events;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.UI;

namespace Velmarsh.Game.Net;

/// <summary>One of the start screen's two text panels (terms of service, privacy policy): its close button hides it.</summary>
public sealed class TermsPanel : Component
{
    public UIButton? close;

    protected override void OnCreated()
    {
        if (close != null) UIEvent.AddListener(close.SceneObject, PointerEventKind.PointerClick, OnClose);
    }

    protected override void OnDestroyed()
    {
        if (close != null) UIEvent.RemoveListener(close.SceneObject, PointerEventKind.PointerClick, OnClose);
    }

    private void OnClose(PointerEventData _) => SceneObject.SetActive(false);
}

using Velmarsh.Engine.UI;

namespace Velmarsh.Game.UI;

/// <summary>A button whose image does not take touches on pixels more transparent than <see cref="alpahThreshold"/>.</summary>
public class UIIgnoreAlphaButton : UIButton
{
    public float alpahThreshold = 0.1f;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (GetComponent<Image>() is { } image) image.MinimumHitAlpha = alpahThreshold;
    }
}

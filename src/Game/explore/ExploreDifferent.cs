using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.UI;

namespace Velmarsh.Game.Explore;

/// <summary>
/// One difference of a find-the-difference picture: invisible but tappable until it is found,
/// then drawn (its ring shows) and no longer tappable. Finding it, by a tap or a hint, continues
/// the script at the spot passage on line 11. The state is the button's enabled flag.
/// </summary>
public sealed class ExploreDifferent : ExploreScriptButton
{
    public const int Line = 11;

    /// <summary>The spot's image (the ring), taken when the spot is created.</summary>
    public Image? m_Image;

    /// <summary>The spot's button, taken when the spot is created: enabled while the spot is not found.</summary>
    public Button? m_Button;

    /// <summary>Whether the spot is still to be found.</summary>
    public bool Unfound => m_Button is { Enabled: true };

    protected override void OnCreated()
    {
        base.OnCreated();
        Init();
    }

    /// <summary>Makes the spot invisible and tappable.</summary>
    public void Init()
    {
        m_Image = SceneObject.GetComponent<Image>();
        m_Button = SceneObject.GetComponent<Button>();
        if (m_Image != null) m_Image.Color = new Color(1f, 1f, 1f, 0f);
        if (m_Button != null) m_Button.Enabled = true;
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        ShowImage();
    }

    /// <summary>Reveals the spot, takes it out of play and continues the script at the spot passage.</summary>
    public void ShowImage()
    {
        if (m_Image != null) m_Image.Color = new Color(1f, 1f, 1f, 1f);
        if (m_Button != null) m_Button.Enabled = false;
        ContinueStoryAt(Line, hide: false);
    }

    internal override void Reoffer() => Init();
}

using System.Globalization;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Ads;
using Velmarsh.Game.Core;
using Velmarsh.Game.Game;
using Velmarsh.Game.UI;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Explore;

/// <summary>
/// The find-the-difference screen: two versions of a picture with hidden spots, a hint button that
/// spends a point of courage on the next unfound spot (or offers a video when none is left), and
/// the player's courage. It counts the differences found on this showing and shows
/// <see cref="FakeIcon"/> once all of them are.
/// </summary>
public sealed class ExploreUI03 : ExploreScreen
{
    public const string NothingLeftTip = "已经没有了。稍等下就到下一步了。";

    /// <summary>Sorting order: over the dialogue box and the choices (the pictures need the whole height), under the HUD.</summary>
    public const int DifferenceOrder = UISortingOrders.Choices + 5;

    /// <summary>The spots, in the order a hint finds them.</summary>
    public List<ExploreDifferent> ExploreDifferentList = new();

    /// <summary>Shown once the last difference has been counted.</summary>
    public SceneObject? FakeIcon;

    /// <summary>How many differences were counted on this showing.</summary>
    public int DiffIndex;

    /// <summary>The courage number.</summary>
    public Text? CourageText;

    /// <summary>The video offer, looked up at every showing; none when the UI manager has none.</summary>
    public IsPlayAdPanel? adPanel;

    public ExploreUI03()
    {
        SortingOrder = DifferenceOrder;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        FakeIcon?.SetActive(false);
        EventManager.OnChangeCourage.AddEventHandler(OnChangeCourage);
    }

    // The channel lives for the process; a screen of a story engine torn down (a test's, a relaunch) lets go.
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        EventManager.OnChangeCourage.RemoveEventHandler(OnChangeCourage);
    }

    /// <summary>The screen is being shown: courage shown at once, an open video offer closed.</summary>
    public void ShowPanel()
    {
        FakeIcon?.SetActive(false);
        OnChangeCourage(PlayerInfoDataMgr.Instance.CourageValue);
        adPanel = GetService<IUIManager>()?.GetUI<IsPlayAdPanel>();
        adPanel?.Hide();
    }

    /// <summary>The screen is being hidden: the count starts again; found spots stay found.</summary>
    public void HidePanel() => DiffIndex = 0;

    /// <summary>One difference counted; the last one brings up <see cref="FakeIcon"/>.</summary>
    public void OnClickDiff()
    {
        if (DiffIndex == ExploreDifferentList.Count - 1) FakeIcon?.SetActive(true);
        DiffIndex++;
    }

    /// <summary>The hint: a point of courage for the next unfound spot; the video offer at none; a tip when all are counted.</summary>
    public void OnClickSubCourage()
    {
        if (DiffIndex >= ExploreDifferentList.Count)
        {
            UIManager.Instance?.OpenPanel<UITipPanel>(new UITipPanelParam(NothingLeftTip));
            return;
        }
        var profile = PlayerInfoDataMgr.Instance;
        if (profile.CourageValue > 0)
        {
            profile.ChangeCourageValue(-1);
            ExploreDifferentList.FirstOrDefault(spot => spot != null && spot.Unfound)?.ShowImage();
            OnClickDiff();
            return;
        }
        adPanel?.Show();
    }

    private void OnChangeCourage(int num)
    {
        if (CourageText != null) CourageText.Value = num.ToString(CultureInfo.InvariantCulture);
    }
}

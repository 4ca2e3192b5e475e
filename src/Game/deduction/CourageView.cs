using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Core;
using Velmarsh.Game.Game;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.State;

namespace Velmarsh.Game.Deduction;

/// <summary>Shows the player's courage and follows every change of it.</summary>
public class CourageView : Component
{
    public const string CourageVariable = "G_Courage";
    public const string ShowVariable = "G_IsCourage";

    public Text? CourageValue;

    protected override void OnCreated()
    {
        ShowProfileCourage();
        EventManager.OnChangeCourage.AddEventHandler(OnChangeCourage);
    }

    // The channel outlives the view (a second story engine builds new views): a destroyed view lets go.
    protected override void OnDestroyed() => EventManager.OnChangeCourage.RemoveEventHandler(OnChangeCourage);

    // Managed screens are built before the profile is loaded; the first frame shows the loaded value.
    protected override void OnFirstRun() => ShowProfileCourage();

    public void OnChangeCourage(int value)
    {
        if (CourageValue != null) CourageValue.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Writes the courage into "G_Courage" and shows the view only when "G_IsCourage" is exactly
    /// "True" or "true".
    /// </summary>
    public void InitCourageView()
    {
        var profile = PlayerInfoDataMgr.Instance;
        var variables = StoryEngine.GetService<CustomVariableManager>();
        if (profile.IsLoaded) variables?.SetVariableValue(CourageVariable, profile.CourageValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var wanted = variables?.GetVariableValue(ShowVariable);
        SceneObject.SetActive(wanted is "True" or "true");
    }

    private void ShowProfileCourage()
    {
        if (PlayerInfoDataMgr.Instance.IsLoaded) OnChangeCourage(PlayerInfoDataMgr.Instance.CourageValue);
    }
}

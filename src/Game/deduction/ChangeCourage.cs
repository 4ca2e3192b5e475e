using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Game;

namespace Velmarsh.Game.Deduction;

/// <summary>Spends one point of courage when the control or animation event bound to it fires; never below 0.</summary>
public class ChangeCourage : Component
{
    public void OnChangeCourage()
    {
        var profile = PlayerInfoDataMgr.Instance;
        if (profile.IsLoaded && profile.CourageValue > 0) profile.ChangeCourageValue(-1);
    }
}

using Velmarsh.Engine.UI;

namespace Velmarsh.Game.UI;

/// <summary>The button the game's screens use: the engine's button with an id set in the template.</summary>
public class UIButton : Button
{
    /// <summary>Set in the template; nothing reads it.</summary>
    public int ID;
}

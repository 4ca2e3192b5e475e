namespace Velmarsh.Story.UI;

/// <summary>Sorting orders of the default UIs: the stage at the bottom, the printer below menus, confirmations on top.</summary>
public static class UISortingOrders
{
    /// <summary>Backgrounds and characters.</summary>
    public const int Stage = 0;
    /// <summary>The dialogue printer.</summary>
    public const int Printer = 10;
    /// <summary>Choice buttons.</summary>
    public const int Choices = 20;
    /// <summary>Buttons over the story (menu row, HUD).</summary>
    public const int Controls = 30;
    /// <summary>Plain managed screens.</summary>
    public const int Screen = 50;
    /// <summary>The title menu.</summary>
    public const int Title = 80;
    /// <summary>Menus: save-load, backlog, settings.</summary>
    public const int Menu = 100;
    /// <summary>Confirmations over menus.</summary>
    public const int Modal = 200;
}

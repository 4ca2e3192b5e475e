using Velmarsh.Story.UI;

namespace Velmarsh.Game.Deduction;

/// <summary>
/// Puts a screen among the dialogue printer's companions, so it shows and hides with the printer
/// (the HUD sits over the story exactly while its text box does; the auto-play toggle is shown
/// and hidden by the game's printer itself).
/// </summary>
public static class PrinterCompanion
{
    public static void Join(CustomUI ui)
    {
        if (ui.Manager?.GetUI<RevealableTextPrinter>() is not { } printer || printer == ui) return;
        if (!printer.CompanionUIs.Contains(ui.UIName)) printer.CompanionUIs.Add(ui.UIName);
        if (printer.Visible && !ui.Visible) ui.Show();
    }
}

using Velmarsh.Engine.UI;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.StoryUI;

/// <summary>
/// The card that opens a chapter: its number ("第一章") above its title, in the display face, over a
/// dark band across the screen. It fades in, stays for <see cref="HoldSeconds"/> and fades out by
/// itself; the story goes on beneath it and taps pass through, so it never holds the player up.
/// A chapter name of the table ("第一章·芦苇荡的灯") is split at its middle dot.
/// </summary>
public class ChapterCard : CustomUI
{
    /// <summary>What separates the chapter's number from its title in the chapter table.</summary>
    public const char Separator = '·';

    public Text? m_Number;
    public Text? m_Title;

    private float _shownFor = -1f;

    /// <summary>Seconds the card stays fully shown between its fades.</summary>
    public float HoldSeconds { get; set; } = 2.4f;

    public ChapterCard()
    {
        SaveVisibility = false;
        SortingOrder = UISortingOrders.Choices + 5;
    }

    /// <summary>Whether the card is up (fading in, holding or fading out).</summary>
    public bool Showing => _shownFor >= 0f;

    /// <summary>Shows the card for a chapter name; a card already up starts again with the new name.</summary>
    public void Present(string chapterName)
    {
        var (number, title) = Split(chapterName);
        if (m_Number != null) m_Number.Value = number;
        if (m_Title != null) m_Title.Value = title;
        _shownFor = 0f;
        Show();
    }

    /// <summary>"第一章·芦苇荡的灯" → ("第一章", "芦苇荡的灯"); a name without the dot is all title.</summary>
    public static (string Number, string Title) Split(string chapterName)
    {
        var name = chapterName?.Trim() ?? "";
        var dot = name.IndexOf(Separator);
        return dot < 0 ? ("", name) : (name[..dot].Trim(), name[(dot + 1)..].Trim());
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_shownFor < 0f) return;
        _shownFor += SceneObject.World.Time.FrameDelta;
        if (_shownFor < FadeDuration + HoldSeconds) return;
        _shownFor = -1f;
        Hide();
    }
}

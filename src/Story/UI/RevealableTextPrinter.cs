using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.State;

namespace Velmarsh.Story.UI;

/// <summary>
/// The dialogue box: author name, author image, the message revealed character by character (rich
/// text stays whole while revealing), and a mark shown while the story waits for input. The script
/// player drives it through <see cref="IPrinter"/>; it shows and hides like any managed UI, and its
/// change of visibility is the one to override to bring other UIs along.
/// </summary>
public class RevealableTextPrinter : CustomUI, IPrinter
{
    private readonly TextRevealer _revealer = new();
    private string _text = string.Empty;
    private int _shownCount = -1;
    private string? _shownSource;
    private bool _waitMark;

    /// <summary>Creates the printer: below menus, not part of the saved UI state (the save keeps it itself).</summary>
    public RevealableTextPrinter()
    {
        SortingOrder = UISortingOrders.Printer;
        SaveVisibility = false;
    }

    /// <summary>Text element of the message.</summary>
    public Text? MessageText { get; set; }

    /// <summary>Text element of the author's name.</summary>
    public Text? AuthorNameText { get; set; }

    /// <summary>The object carrying the name plate; hidden for narration.</summary>
    public SceneObject? AuthorNamePanel { get; set; }

    /// <summary>The author's picture; cleared for narration and for authors without a portrait.</summary>
    public AuthorImage? AuthorImage { get; set; }

    /// <summary>
    /// What surrounds the picture (a ring, a well); shown only while a picture is, so narration and
    /// authors without a portrait leave no empty frame.
    /// </summary>
    public SceneObject? AuthorImageFrame { get; set; }

    /// <summary>The mark shown while the story waits for input.</summary>
    public SceneObject? WaitMark { get; set; }

    /// <summary>
    /// Seconds of one slow breath of the wait mark's opacity, so a screen that waits does not look
    /// frozen (0: the mark stands still). Only the mark's small area is redrawn while it breathes.
    /// </summary>
    public float WaitMarkPulse { get; set; } = 3f;

    /// <summary>Portraits by author.</summary>
    public List<AuthorPortrait> AuthorPortraits { get; set; } = new();

    /// <summary>Names of managed UIs shown and hidden together with the printer (a menu row, a HUD).</summary>
    public List<string> CompanionUIs { get; set; } = new();

    /// <summary>Reveal speed in characters per second when none is given (the settings' text speed).</summary>
    public float RevealSpeed => StoryEngine.GetService<StateManager>()?.Settings.TextSpeed ?? StorySettings.Defaults.TextSpeed;

    /// <inheritdoc />
    public string? Author { get; private set; }

    /// <inheritdoc />
    public string Text => _text;

    /// <summary>What the message text element shows now (the revealed part, the rest transparent).</summary>
    public string DisplayedText => MessageText?.Value ?? RevealText.Cut(_text, RevealedLength);

    /// <inheritdoc />
    public int RevealedLength => _revealer.Revealed;

    /// <inheritdoc />
    public bool IsRevealing => _revealer.IsRevealing;

    /// <inheritdoc />
    public bool WaitMarkVisible
    {
        get => _waitMark;
        set
        {
            _waitMark = value;
            WaitMark?.SetActive(value);
        }
    }

    /// <summary>Keeps the companion screens joined at run time (they join once, when they first run).</summary>
    protected internal override void TakeOver(CustomUI previous)
    {
        if (previous is not RevealableTextPrinter old) return;
        foreach (var name in old.CompanionUIs)
            if (!CompanionUIs.Contains(name)) CompanionUIs.Add(name);
    }

    Task IPrinter.ChangeVisibilityAsync(bool visible, float duration, CancellationToken token) => ChangeVisibilityAsync(visible, duration, token);

    /// <inheritdoc />
    public override Task ChangeVisibilityAsync(bool visible, float? duration = null, CancellationToken token = default)
    {
        if (Manager is { } manager)
        {
            foreach (var name in CompanionUIs)
            {
                if (manager.FindUI(name) is { } ui && ui != this)
                {
                    if (visible) ui.Show();
                    else ui.Hide();
                }
            }
        }
        return base.ChangeVisibilityAsync(visible, duration, token);
    }

    /// <inheritdoc />
    public virtual void SetMessage(string? author, string text)
    {
        Author = string.IsNullOrEmpty(author) ? null : author;
        _text = text ?? string.Empty;
        _revealer.SetLength(RevealText.VisibleLength(_text));
        ShowAuthor(Author);
        Refresh();
    }

    /// <inheritdoc />
    public virtual void AppendText(string text)
    {
        var revealed = _revealer.Revealed;
        _text += text ?? string.Empty;
        _revealer.SetLength(RevealText.VisibleLength(_text), revealed);
        Refresh();
    }

    /// <inheritdoc />
    public virtual void Clear()
    {
        Author = null;
        _text = string.Empty;
        WaitMarkVisible = false;
        _revealer.SetLength(0);
        ShowAuthor(null);
        Refresh();
    }

    /// <inheritdoc />
    public Task RevealAsync(float charactersPerSecond, CancellationToken token = default) => _revealer.RevealAsync(charactersPerSecond, token);

    /// <summary>Reveals the rest at the settings' text speed.</summary>
    public Task RevealAsync(CancellationToken token = default) => RevealAsync(RevealSpeed, token);

    /// <inheritdoc />
    public void CompleteReveal()
    {
        _revealer.Complete();
        Refresh();
    }

    /// <summary>Shows the author's name (hidden for narration) and picture (none when the author has no portrait).</summary>
    protected virtual void ShowAuthor(string? author)
    {
        if (AuthorNameText != null) AuthorNameText.Value = author ?? string.Empty;
        AuthorNamePanel?.SetActive(author != null);
        if (AuthorImage == null)
        {
            AuthorImageFrame?.SetActive(false);
            return;
        }
        var portrait = author == null ? null : AuthorPortraits.Find(p => p.Author == author);
        AuthorImage.ChangeImage(portrait?.Image);
        AuthorImageFrame?.SetActive(AuthorImage.HasImage);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        if (WaitMark != null)
            foreach (var graphic in WaitMark.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.PulsePeriod = WaitMarkPulse;
        WaitMark?.SetActive(_waitMark);
        ShowAuthor(Author);
        Refresh();
    }

    /// <inheritdoc />
    protected override void OnLateFrame() => Refresh();

    // writes the revealed part into the text element when it changed
    private void Refresh()
    {
        var count = _revealer.Revealed;
        if (count == _shownCount && ReferenceEquals(_shownSource, _text)) return;
        _shownCount = count;
        _shownSource = _text;
        if (MessageText != null) MessageText.Value = RevealText.Cut(_text, count);
    }
}

using System.Globalization;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Story.State;

namespace Velmarsh.Story.UI;

/// <summary>
/// One slot of the save-load grids: its number, thumbnail, date and what was on screen, or the empty
/// state. A click on its button and on its delete button are reported to the menu.
/// </summary>
public class GameStateSlot : Component
{
    private bool _wired;

    /// <summary>The slot's button (the one on this object when not set).</summary>
    public Button? Button { get; set; }

    /// <summary>Button that deletes the save (shown only for a filled slot).</summary>
    public Button? DeleteButton { get; set; }

    /// <summary>The thumbnail picture.</summary>
    public TextureImage? Thumbnail { get; set; }

    /// <summary>The slot's number ("03").</summary>
    public Text? NumberText { get; set; }

    /// <summary>When the save was made.</summary>
    public Text? DateText { get; set; }

    /// <summary>What the save shows: the script and the line on screen.</summary>
    public Text? TitleText { get; set; }

    /// <summary>Shown when the slot is empty.</summary>
    public SceneObject? EmptyState { get; set; }

    /// <summary>Shown when the slot holds a save.</summary>
    public SceneObject? FilledState { get; set; }

    /// <summary>Text of an empty slot.</summary>
    public string EmptyLabel { get; set; } = "空存档";

    /// <summary>Format of the save time (local time).</summary>
    public string DateFormat { get; set; } = "yyyy-MM-dd HH:mm";

    /// <summary>The slot id ("save3").</summary>
    public string SlotId { get; private set; } = "";

    /// <summary>The slot's number on the menu (1-based).</summary>
    public int SlotNumber { get; private set; }

    /// <summary>What the slot holds; none when empty.</summary>
    public SlotInfo? Info { get; private set; }

    /// <summary>True when the slot holds no save.</summary>
    public bool IsEmpty => Info == null;

    /// <summary>Raised when the slot is clicked.</summary>
    public event Action<GameStateSlot>? Clicked;

    /// <summary>Raised when the slot's delete button is clicked.</summary>
    public event Action<GameStateSlot>? DeleteClicked;

    /// <summary>Shows a slot: empty when <paramref name="info"/> is none.</summary>
    public virtual void Bind(string slotId, int number, SlotInfo? info)
    {
        Wire();
        SlotId = slotId;
        SlotNumber = number;
        Info = info;
        if (NumberText != null) NumberText.Value = number.ToString("00", CultureInfo.InvariantCulture);
        EmptyState?.SetActive(info == null);
        FilledState?.SetActive(info != null);
        DeleteButton?.SceneObject.SetActive(info != null);
        if (DateText != null) DateText.Value = info == null ? string.Empty : FormatDate(info.SavedAt);
        if (TitleText != null) TitleText.Value = info == null ? EmptyLabel : Describe(info);
        if (Thumbnail != null)
        {
            var texture = info?.ThumbnailPath is { } path ? LoadThumbnail(path) : null;
            Thumbnail.Texture = texture;
            Thumbnail.Enabled = texture != null;
        }
    }

    /// <summary>Clicks the slot (as its button does).</summary>
    public void Click() => Listeners.InvokeEach(Clicked, this);

    /// <summary>Asks for the slot's deletion (as its delete button does).</summary>
    public void RequestDelete() => Listeners.InvokeEach(DeleteClicked, this);

    /// <summary>The line describing a filled slot: who speaks and the start of the text, else the script.</summary>
    protected virtual string Describe(SlotInfo info)
    {
        var text = RevealText.Strip(info.Text).Replace('\n', ' ');
        if (text.Length > 18) text = text[..18] + "…";
        if (text.Length == 0) return info.ScriptName;
        return info.Author is { Length: > 0 } author ? $"{author}：{text}" : text;
    }

    /// <summary>The save time in local time.</summary>
    protected virtual string FormatDate(DateTime savedAtUtc) =>
        savedAtUtc == default ? string.Empty : DateTime.SpecifyKind(savedAtUtc, DateTimeKind.Utc).ToLocalTime().ToString(DateFormat, CultureInfo.InvariantCulture);

    private static Texture? LoadThumbnail(string pngPath)
    {
        var folder = Path.GetDirectoryName(pngPath);
        if (string.IsNullOrEmpty(folder)) return null;
        // a store over the saves folder reads the slot's PNG; uncached, since a save replaces it
        return new ResourceStore(folder).LoadUncached(typeof(Texture), Path.GetFileNameWithoutExtension(pngPath)) as Texture;
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        (Button ??= SceneObject.GetComponent<Button>())?.OnClick.AddListener(Click);
        DeleteButton?.OnClick.AddListener(RequestDelete);
    }

    /// <inheritdoc />
    protected override void OnCreated() => Wire();
}

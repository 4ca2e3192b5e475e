using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Story.Playback;
using Velmarsh.Story.State;

namespace Velmarsh.Story.UI;

/// <summary>What the save-load menu offers.</summary>
public enum SaveLoadUIPresentationMode
{
    /// <summary>Load one of the quick saves (newest first).</summary>
    QuickLoad,
    /// <summary>Load one of the save slots.</summary>
    Load,
    /// <summary>Save into one of the save slots.</summary>
    Save,
}

/// <summary>
/// The save-load menu: a paged grid of slots (<see cref="SlotsPerPage"/> a page, page buttons), in
/// one of three presentation modes. Saving into a filled slot and deleting a save first ask through
/// the confirmation dialog with <see cref="OverwriteSaveSlotMessage"/> / <see cref="DeleteSaveSlotMessage"/>,
/// texts shared by every save-load menu (rich text allowed).
/// </summary>
public class SaveLoadMenu : CustomUI
{
    private readonly List<GameStateSlot> _slots = new();
    private readonly List<Button> _pageButtons = new();
    private SaveLoadUIPresentationMode _mode = SaveLoadUIPresentationMode.Load;
    private int _page;

    /// <summary>The question before a filled slot is overwritten (every save-load menu; rich text).</summary>
    public static string OverwriteSaveSlotMessage { get; set; } = "要<color=#940000>覆盖</color>这个存档吗？";

    /// <summary>The question before a save is deleted (every save-load menu; rich text).</summary>
    public static string DeleteSaveSlotMessage { get; set; } = "要<color=#940000>删除</color>这个存档吗？";

    /// <summary>Creates the menu: over the story, keeps clicks from continuing it.</summary>
    public SaveLoadMenu()
    {
        SortingOrder = UISortingOrders.Menu;
        SaveVisibility = false;
        BlocksStoryInput = true;
        ClosesOnEscape = true;
    }

    /// <summary>Slots on one page.</summary>
    public int SlotsPerPage { get; set; } = 6;

    /// <summary>Where the slots of a page go.</summary>
    public Transform? SlotGrid { get; set; }

    /// <summary>The slot copied for each place of a page (kept inactive).</summary>
    public GameStateSlot? SlotPrototype { get; set; }

    /// <summary>Where the page buttons go.</summary>
    public Transform? PageButtonContainer { get; set; }

    /// <summary>The page button copied for each page (kept inactive); its first text shows the page number.</summary>
    public Button? PageButtonPrototype { get; set; }

    /// <summary>Colour of a page button's number.</summary>
    public Color PageLabelColor { get; set; } = Color.FromBytes(0xE8, 0xDC, 0xC0);

    /// <summary>Colour of the number of the page shown (its button cannot be clicked, and must not read as disabled).</summary>
    public Color CurrentPageLabelColor { get; set; } = Color.FromBytes(0xC9, 0xA5, 0x5A);

    /// <summary>The heading (存档 / 读档 / 快速读档).</summary>
    public Text? TitleText { get; set; }

    /// <summary>Headings by mode.</summary>
    public string SaveTitle { get; set; } = "存档";

    /// <summary>Heading in load mode.</summary>
    public string LoadTitle { get; set; } = "读档";

    /// <summary>Heading in quick-load mode.</summary>
    public string QuickLoadTitle { get; set; } = "快速读档";

    /// <summary>A line under the title that tells the player a save or load failed; optional.</summary>
    public Text? StatusText { get; set; }

    /// <summary>What <see cref="StatusText"/> says when a save could not be written.</summary>
    public static string SaveFailedMessage { get; set; } = "保存失败：存档没有写入，原来的存档保持不变";

    /// <summary>What <see cref="StatusText"/> says when a quick save could not be written.</summary>
    public static string QuickSaveFailedMessage { get; set; } = "快速存档失败：存档没有写入，原来的存档保持不变";

    /// <summary>What <see cref="StatusText"/> says when a save could not be loaded.</summary>
    public static string LoadFailedMessage { get; set; } = "读档失败：这个存档无法读取";

    /// <summary>The failure shown under the title; null when there is none.</summary>
    public string? Status { get; private set; }

    /// <summary>The dialog that asks before overwriting or deleting.</summary>
    public ConfirmationPanel? ConfirmationDialog { get; set; }

    /// <summary>The mode; changing it shows the first page of that mode's slots.</summary>
    public SaveLoadUIPresentationMode PresentationMode
    {
        get => _mode;
        set
        {
            _mode = value;
            _page = 0;
            Refresh();
        }
    }

    /// <summary>The page shown (0-based).</summary>
    public int CurrentPage => _page;

    /// <summary>Number of pages in the current mode.</summary>
    public int PageCount => Math.Max(1, (SlotIds.Count + Math.Max(1, SlotsPerPage) - 1) / Math.Max(1, SlotsPerPage));

    /// <summary>The slots of the page shown.</summary>
    public IReadOnlyList<GameStateSlot> Slots => _slots;

    /// <summary>Every slot id of the current mode, in order.</summary>
    public IReadOnlyList<string> SlotIds =>
        State?.Configuration is { } c ? (_mode == SaveLoadUIPresentationMode.QuickLoad ? c.QuickSaveSlotIds : c.SaveSlotIds) : Array.Empty<string>();

    /// <summary>The state manager.</summary>
    protected StateManager? State => GetService<StateManager>();

    /// <summary>Shows the menu in a mode.</summary>
    public void Show(SaveLoadUIPresentationMode mode)
    {
        PresentationMode = mode;
        Show();
    }

    /// <summary>Shows the menu in save mode.</summary>
    public void ShowSave() => Show(SaveLoadUIPresentationMode.Save);

    /// <summary>Shows the menu in load mode.</summary>
    public void ShowLoad() => Show(SaveLoadUIPresentationMode.Load);

    /// <summary>Shows the menu in quick-load mode.</summary>
    public void ShowQuickLoad() => Show(SaveLoadUIPresentationMode.QuickLoad);

    /// <summary>Hides the menu (for a close button).</summary>
    public void Close() => Hide();

    /// <summary>Escape answers an open confirmation with no; otherwise it closes the menu.</summary>
    protected override void OnEscape()
    {
        if (ConfirmationDialog is { IsOpen: true } dialog) dialog.Cancel();
        else Close();
    }

    /// <summary>Shows a page (clamped to the pages there are).</summary>
    public void SelectPage(int page)
    {
        _page = Math.Clamp(page, 0, PageCount - 1);
        Refresh();
    }

    /// <summary>Shows the next page.</summary>
    public void NextPage() => SelectPage(_page + 1);

    /// <summary>Shows the previous page.</summary>
    public void PreviousPage() => SelectPage(_page - 1);

    /// <summary>Rebuilds the slots and page buttons of the page shown.</summary>
    public virtual void Refresh()
    {
        if (TitleText != null)
            TitleText.Value = _mode switch
            {
                SaveLoadUIPresentationMode.Save => SaveTitle,
                SaveLoadUIPresentationMode.QuickLoad => QuickLoadTitle,
                _ => LoadTitle,
            };
        _page = Math.Clamp(_page, 0, PageCount - 1);
        RefreshSlots();
        RefreshPageButtons();
    }

    /// <summary>
    /// A click on a slot: in save mode it saves (asking first when the slot is filled), in the load
    /// modes it loads a filled slot; an empty slot does nothing there.
    /// </summary>
    public virtual async Task HandleSlotClickedAsync(GameStateSlot slot)
    {
        var state = State;
        if (state == null) return;
        if (_mode == SaveLoadUIPresentationMode.Save)
        {
            if (!slot.IsEmpty && !await ConfirmAsync(OverwriteSaveSlotMessage)) return;
            var saved = await state.SaveGameAsync(slot.SlotId);
            Refresh();
            ShowStatus(saved ? null : SaveFailedMessage);
            return;
        }
        if (slot.IsEmpty) return;
        await LoadAsync(slot.SlotId);
    }

    /// <summary>A click on a slot's delete button: asks, then deletes the save.</summary>
    public virtual async Task HandleDeleteClickedAsync(GameStateSlot slot)
    {
        var state = State;
        if (state == null || slot.IsEmpty) return;
        if (!await ConfirmAsync(DeleteSaveSlotMessage)) return;
        state.DeleteSlot(slot.SlotId);
        Refresh();
    }

    /// <summary>Loads a slot: the menus (this one, the title menu, the settings) hide first.</summary>
    protected virtual async Task LoadAsync(string slotId)
    {
        Hide();
        Manager?.HideMenus();
        var title = Manager?.TitleMenu is { Visible: true } shown ? shown : null;
        title?.Hide();
        if (State is not { } state || await state.LoadGameAsync(slotId)) return;
        // nothing was loaded: back to where the player was, told why
        title?.Show();
        ShowFailure(_mode, LoadFailedMessage);
    }

    /// <summary>Opens the menu in <paramref name="mode"/> with <paramref name="message"/> under the title: a save or load elsewhere failed.</summary>
    public void ShowFailure(SaveLoadUIPresentationMode mode, string message)
    {
        Show(mode);
        ShowStatus(message);
    }

    /// <summary>Shows <paramref name="message"/> under the title (null hides it).</summary>
    public void ShowStatus(string? message)
    {
        Status = message;
        if (StatusText == null) return;
        StatusText.Value = message ?? string.Empty;
        StatusText.SceneObject.SetActive(message is not null);
    }

    /// <summary>Asks a question through the confirmation dialog; without a dialog the answer is yes.</summary>
    protected virtual Task<bool> ConfirmAsync(string message) =>
        ConfirmationDialog != null ? ConfirmationDialog.ConfirmAsync(message) : Task.FromResult(true);

    /// <inheritdoc />
    protected override void OnShow()
    {
        ShowStatus(null);
        Refresh();
    }

    /// <inheritdoc />
    protected override void OnHide() => ConfirmationDialog?.Cancel();

    private void RefreshSlots()
    {
        var ids = SlotIds;
        var perPage = Math.Max(1, SlotsPerPage);
        var first = _page * perPage;
        var count = Math.Clamp(ids.Count - first, 0, perPage);
        if (SlotPrototype == null)
        {
            if (count > 0 && Visible) Log.Warning("The save-load menu has no slot prototype to show its slots with.");
            return;
        }
        while (_slots.Count < count)
        {
            var slot = ListViews.Copy(SlotPrototype, SlotGrid ?? Transform);
            slot.Clicked += s => TaskObserver.Observe(HandleSlotClickedAsync(s), "using a save slot");
            slot.DeleteClicked += s => TaskObserver.Observe(HandleDeleteClickedAsync(s), "deleting a save slot");
            _slots.Add(slot);
        }
        for (var i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            slot.SceneObject.SetActive(i < count);
            if (i >= count) continue;
            var id = ids[first + i];
            slot.Bind(id, first + i + 1, State?.SlotManager.GetSlot(id));
        }
    }

    private void RefreshPageButtons()
    {
        if (PageButtonPrototype == null) return;
        var pages = PageCount;
        while (_pageButtons.Count < pages)
        {
            var index = _pageButtons.Count;
            var button = ListViews.Copy(PageButtonPrototype, PageButtonContainer ?? Transform);
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => SelectPage(index));
            if (button.SceneObject.GetComponentInChildren<Text>() is { } label) label.Value = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            _pageButtons.Add(button);
        }
        for (var i = 0; i < _pageButtons.Count; i++)
        {
            var button = _pageButtons[i];
            button.SceneObject.SetActive(i < pages && pages > 1);
            // the page shown cannot be clicked again; its number is drawn in the highlight colour
            button.Interactable = i != _page;
            if (button.SceneObject.GetComponentInChildren<Text>() is { } label) label.Color = i == _page ? CurrentPageLabelColor : PageLabelColor;
        }
    }
}

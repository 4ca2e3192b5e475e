using System.Numerics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Text;
using Velmarsh.Engine.UI;

namespace Velmarsh.Game.Dev;

/// <summary>
/// The banner that tells a writer their saved file was refused: a tip pill across the top of the
/// screen, below the safe margin, with the file in `ember` and the first fault (file:line) in
/// `caption`. It stays until the file reloads cleanly, and never takes the pointer.
/// Made in code: it exists only in development builds and belongs to no screen list.
/// </summary>
public sealed class ReloadErrorBanner : Component
{
    /// <summary>Above every overlay the game has.</summary>
    public const int SortingOrder = 32000;

    private static readonly Color Ember = Hex("#D0494F");
    private static readonly Color Paper = Hex("#E8DCC0");
    private static readonly Color Ink = Hex("#0B0D12E0");

    private Canvas? _canvas;
    private Text? _title;
    private Text? _detail;

    /// <summary>The heading shown, empty while hidden.</summary>
    public string Title => _canvas is { Enabled: true } ? _title?.Value ?? "" : "";

    /// <summary>The fault shown, empty while hidden.</summary>
    public string Detail => _canvas is { Enabled: true } ? _detail?.Value ?? "" : "";

    /// <summary>True while shown.</summary>
    public bool Shown => _canvas is { Enabled: true };

    /// <summary>Builds the banner, hidden, on a new object under <paramref name="parent"/>.</summary>
    public static ReloadErrorBanner Create(Transform? parent)
    {
        var root = new SceneObject("ReloadErrorBanner", rect: true, parent: parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.Overlay;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.FitReference;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;

        // 48 from the sides, 96 from the top; 24 above and below the text, 40 at the sides; as high as its text
        var pill = Child(root, "Pill", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-96, 0), new Vector2(0, -96));
        var image = pill.SceneObject.AddComponent<Image>();
        image.Sprite = ResourceStore.Default.Load<Sprite>("Art/tip");
        image.Type = ImageType.Sliced;
        image.Color = image.Sprite is null ? Ink : Color.White;
        image.RaycastTarget = false;
        var column = pill.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(40, 40, 24, 24);
        column.Spacing = 8;
        column.ChildAnchor = TextAnchor.UpperLeft;
        column.SizeChildWidth = column.SizeChildHeight = column.ExpandChildWidth = true;
        column.ExpandChildHeight = false;
        pill.SceneObject.AddComponent<SizeToContent>().VerticalFit = FitMode.PreferredSize;

        var banner = root.AddComponent<ReloadErrorBanner>();
        banner._canvas = canvas;
        banner._title = Label(Child(pill.SceneObject, "Title"), 34, 1.3f, Ember);
        banner._detail = Label(Child(pill.SceneObject, "Detail"), 30, 1.35f, Paper);
        canvas.Enabled = false;
        return banner;
    }

    /// <summary>Shows <paramref name="title"/> and <paramref name="detail"/>.</summary>
    public void Show(string title, string detail)
    {
        _title!.Value = title;
        _detail!.Value = detail;
        _canvas!.Enabled = true;
    }

    /// <summary>Hides the banner.</summary>
    public void Hide()
    {
        if (_canvas != null) _canvas.Enabled = false;
    }

    private static RectTransform Child(SceneObject parent, string name) => Child(parent, name, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, Vector2.Zero);

    private static RectTransform Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var obj = new SceneObject(name, rect: true, parent: parent.Transform);
        var rect = obj.RectTransform!;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private static Text Label(RectTransform rect, float size, float lineSpacing, Color color)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = size;
        text.LineSpacing = lineSpacing;
        text.Color = color;
        text.Alignment = TextAnchor.UpperLeft;
        text.Wrap = true;
        text.RaycastTarget = false;
        return text;
    }

    private static Color Hex(string text) => Color.TryParseHex(text, out var color) ? color : Color.White;
}

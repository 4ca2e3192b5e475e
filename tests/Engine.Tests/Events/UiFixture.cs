using System.Numerics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;

namespace Velmarsh.Engine.Tests.Events;

/// <summary>A headless host with the pointer event system and helpers to lay out UI in screen pixels.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(width, height);
        Events = PointerEventSystem.Install(Host.World);
        // Controls here are clicked the frame they are built; the tests of the press guard turn it on.
        Events.PressGuardTime = 0f;
    }

    public HeadlessHost Host { get; }
    public PointerEventSystem Events { get; }
    public List<string> Log { get; } = new();

    /// <summary>A root canvas covering the screen.</summary>
    public Canvas Canvas(string name, int sortingOrder = 0)
    {
        var obj = new SceneObject(name, rect: true);
        var c = obj.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A nested canvas filling its parent.</summary>
    public Canvas NestedCanvas(string name, Transform parent, bool overrideSorting, int sortingOrder = 0)
    {
        var obj = new SceneObject(name, rect: true, parent: parent);
        obj.RectTransform!.Stretch();
        var c = obj.AddComponent<Canvas>();
        c.OverrideSorting = overrideSorting;
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A rect object at (x, y, w, h) measured from the lower-left corner of its parent's rect.</summary>
    public SceneObject Box(string name, Component parent, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, rect: true, parent: parent.Transform);
        var rt = obj.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return obj;
    }

    /// <summary>A plain image at a rect.</summary>
    public Image Image(string name, Component parent, float x, float y, float w, float h, Sprite? sprite = null)
    {
        var img = Box(name, parent, x, y, w, h).AddComponent<Image>();
        img.Sprite = sprite;
        return img;
    }

    /// <summary>An image with a recorder of the given kinds (all kinds when none are given).</summary>
    public Recorder Recorded(string name, Component parent, float x, float y, float w, float h, params PointerEventKind[] kinds)
    {
        var img = Image(name, parent, x, y, w, h);
        return Record(img.SceneObject, kinds);
    }

    /// <summary>Adds a recorder to an object.</summary>
    public Recorder Record(SceneObject obj, params PointerEventKind[] kinds)
    {
        var r = obj.AddComponent<Recorder>();
        r.Log = Log;
        if (kinds.Length > 0) r.Kinds = new HashSet<PointerEventKind>(kinds);
        return r;
    }

    /// <summary>Log lines of one kind of event, e.g. "Click".</summary>
    public List<string> Of(PointerEventKind kind) => Log.Where(l => l.EndsWith(":" + kind)).ToList();

    /// <summary>A texture whose left half has alpha <paramref name="leftAlpha"/> and right half is opaque.</summary>
    public static Sprite HalfTransparent(byte leftAlpha, int size = 10)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = x < size / 2 ? leftAlpha : (byte)255;
            }
        return new Sprite(new Texture(size, size, px));
    }

    public void Move(float x, float y) { Host.PointerMove(x, y); Host.StepFrame(); }
    public void Down(float x, float y) { Host.PointerDown(x, y); Host.StepFrame(); }
    public void Up(float x, float y) { Host.PointerUp(x, y); Host.StepFrame(); }

    public void Dispose() => Host.Dispose();
}

/// <summary>Logs "object:Kind" for every event it takes; <see cref="Kinds"/> limits what it takes (others go on to parents).</summary>
internal sealed class Recorder : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPrepareDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IEventKindFilter
{
    public List<string> Log = new();
    public HashSet<PointerEventKind>? Kinds;
    public List<Seen> Data { get; } = new();

    /// <summary>What the event data said when the event arrived (the data object itself is reused).</summary>
    public readonly record struct Seen(PointerEventKind Kind, Vector2 Position, Vector2 Delta, Vector2 PressPosition,
        PointerButton Button, int ClickCount, bool Dragging, SceneObject? Press, Vector2 Scroll);

    public bool Accepts(PointerEventKind kind) => Kinds == null || Kinds.Contains(kind);

    private void Add(PointerEventKind kind, PointerEventData d)
    {
        Log.Add($"{Name}:{kind}");
        Data.Add(new Seen(kind, d.Position, d.Delta, d.PressPosition, d.Button, d.ClickCount, d.Dragging, d.PointerPress, d.ScrollDelta));
    }

    public void OnPointerEnter(PointerEventData d) => Add(PointerEventKind.PointerEnter, d);
    public void OnPointerExit(PointerEventData d) => Add(PointerEventKind.PointerExit, d);
    public void OnPointerDown(PointerEventData d) => Add(PointerEventKind.PointerDown, d);
    public void OnPointerUp(PointerEventData d) => Add(PointerEventKind.PointerUp, d);
    public void OnPointerClick(PointerEventData d) => Add(PointerEventKind.PointerClick, d);
    public void OnPrepareDrag(PointerEventData d) => Add(PointerEventKind.PrepareDrag, d);
    public void OnBeginDrag(PointerEventData d) => Add(PointerEventKind.BeginDrag, d);
    public void OnDrag(PointerEventData d) => Add(PointerEventKind.Drag, d);
    public void OnEndDrag(PointerEventData d) => Add(PointerEventKind.EndDrag, d);
    public void OnDrop(PointerEventData d) => Add(PointerEventKind.Drop, d);
    public void OnScroll(PointerEventData d) => Add(PointerEventKind.Scroll, d);
}

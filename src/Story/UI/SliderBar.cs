using System.Numerics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;

namespace Velmarsh.Story.UI;

/// <summary>
/// A horizontal slider of the settings: a press anywhere on its rect jumps to that point, dragging
/// follows the pointer, and the knob and the fill show the value (0..1). Listeners hear every
/// change the player makes; <see cref="SetValueWithoutNotify"/> shows a value without telling them.
/// </summary>
public class SliderBar : Selectable, IDragHandler, IBeginDragHandler, IPrepareDragHandler
{
    private float _value;

    /// <summary>The filled part of the track (its fill level is the value).</summary>
    public Image? Fill { get; set; }

    /// <summary>The knob, moved along the slider's width (its anchors follow the value).</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>Listeners of the value the player chose.</summary>
    public ValueChangedList<float> OnValueChanged { get; } = new();

    /// <summary>The value (0..1); setting it notifies listeners when it changes.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Shows a value without calling listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>The value at a screen point: its share of the slider's width, clamped.</summary>
    public float ValueAt(Vector2 screenPoint)
    {
        var rt = SceneObject.RectTransform;
        if (rt == null) return _value;
        var rect = rt.Rect;
        if (rect.Width <= 0f) return _value;
        return Math.Clamp((rt.WorldToLocal(screenPoint).X - rect.X) / rect.Width, 0f, 1f);
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsInteractable()) Value = ValueAt(eventData.Position);
    }

    /// <inheritdoc />
    public void OnPrepareDrag(PointerEventData eventData) { }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable()) Value = ValueAt(eventData.Position);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        Show();
    }

    private void Set(float value, bool notify)
    {
        value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
        if (value == _value) return;
        _value = value;
        Show();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Show()
    {
        if (Fill != null) Fill.FillLevel = _value;
        if (Knob != null)
        {
            Knob.AnchorMin = new Vector2(_value, Knob.AnchorMin.Y);
            Knob.AnchorMax = new Vector2(_value, Knob.AnchorMax.Y);
        }
    }
}

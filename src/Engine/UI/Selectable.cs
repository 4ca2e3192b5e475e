using Velmarsh.Engine.Events;
using Velmarsh.Engine.Mathematics;

namespace Velmarsh.Engine.UI;

/// <summary>Visual states of a control.</summary>
public enum SelectionState
{
    /// <summary>At rest.</summary>
    Normal,
    /// <summary>The pointer is over it.</summary>
    Highlighted,
    /// <summary>A button is held on it.</summary>
    Pressed,
    /// <summary>It is the selected object.</summary>
    Selected,
    /// <summary>Not interactable (itself or through a canvas group).</summary>
    Disabled,
}

/// <summary>How a control shows its state.</summary>
public enum SelectionTransition
{
    /// <summary>It does not.</summary>
    None,
    /// <summary>Tints its target graphic with the colour of the state.</summary>
    ColorTint,
}

/// <summary>Colours of a control's states and how fast it fades between them.</summary>
public readonly record struct StateColors(
    Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor,
    float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    /// <summary>
    /// The default colours. Templates build the block from this and set only the members they
    /// name, so a block without a multiplier does not tint the control away to nothing.
    /// </summary>
    public StateColors() : this(Color.White, Color.FromBytes(245, 245, 245), Color.FromBytes(200, 200, 200),
        Color.FromBytes(245, 245, 245), Color.FromBytes(200, 200, 200, 128)) { }

    /// <summary>White at rest, slightly darker when highlighted or selected, darker when pressed, half transparent when disabled.</summary>
    public static StateColors Default { get; } = new();

    /// <summary>The colour of a state.</summary>
    public Color Of(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

/// <summary>
/// Base of controls the pointer works: tracks hover, press and selection, knows whether it is
/// interactable (its own flag and every canvas group above), and tints its target graphic by
/// state. The tint multiplies the graphic's own colour, fading over <see cref="StateColors.FadeDuration"/>
/// seconds of engine time. It counts the time since it became interactable, so a press too soon
/// after it appeared does not click it (see <see cref="PointerEventSystem.PressGuardTime"/>).
/// </summary>
public class Selectable : Scenes.Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler, IPressGuarded
{
    private bool _interactable = true;
    private Graphic? _target;
    private StateColors _colors = StateColors.Default;
    private SelectionTransition _transition = SelectionTransition.ColorTint;
    private bool _groupAllows = true;
    private SelectionState _shown = (SelectionState)(-1);
    private double _interactableSince;

    // The tint is applied on top of the graphic's own colour; remember both to notice outside changes.
    private Color _baseColor;
    private Color _written;
    private bool _hasBase;
    private Color _tint = Color.White;
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeTime;
    private float _fadeLength;

    /// <summary>Whether the control reacts (a canvas group above may still forbid it).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) IsPointerDown = false;
            else if (_groupAllows) MarkInteractable();
            Evaluate(instant: false);
        }
    }

    /// <summary>The graphic tinted by state; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _target;
        set
        {
            if (ReferenceEquals(_target, value)) return;
            RestoreTarget();
            _target = value;
            _shown = (SelectionState)(-1);
            Evaluate(instant: true);
        }
    }

    /// <summary>Colours of the states.</summary>
    public StateColors Colors { get => _colors; set { _colors = value; _shown = (SelectionState)(-1); Evaluate(instant: false); } }

    /// <summary>How the state is shown.</summary>
    public SelectionTransition Transition
    {
        get => _transition;
        set
        {
            if (_transition == value) return;
            _transition = value;
            if (value == SelectionTransition.None) RestoreTarget();
            _shown = (SelectionState)(-1);
            Evaluate(instant: true);
        }
    }

    /// <summary>True while the pointer is over the control.</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>True while the left button is held on the control.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>True while the control is the selected object.</summary>
    public bool HasSelection { get; private set; }

    /// <inheritdoc />
    public double InteractableSince
    {
        get
        {
            if (SceneObject != null && IsActiveAndEnabled) FollowGroups();
            return _interactableSince;
        }
    }

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && _groupAllows;

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (HasSelection) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The tint applied to the target graphic now (state colour × multiplier, mid-fade while fading).</summary>
    public Color CurrentTint => _tint;

    /// <summary>Makes this control the selected object.</summary>
    public void Select()
    {
        if (SceneObject == null) return;
        PointerEventSystem.Install(SceneObject.World).SetSelected(SceneObject);
    }

    /// <inheritdoc />
    protected internal override void OnCreated()
    {
        _target ??= GetComponent<Graphic>();
    }

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        PointerEventSystem.Install(SceneObject.World);
        _groupAllows = CanvasGroup.AllowsInteraction(Transform);
        MarkInteractable();
        _shown = (SelectionState)(-1);
        Evaluate(instant: true);
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
        RestoreTarget();
    }

    /// <inheritdoc />
    protected internal override void OnFrame()
    {
        FollowGroups();
        Evaluate(instant: false);
        if (_fadeLength > 0f) StepFade(SceneObject.World.Time.UnsteppedFrameDelta);
    }

    /// <summary>Hover begins.</summary>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        Evaluate(instant: false);
    }

    /// <summary>Hover ends.</summary>
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        Evaluate(instant: false);
    }

    /// <summary>Left button down: select the control and show it pressed.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (IsInteractable()) Select();
        IsPointerDown = IsInteractable();
        Evaluate(instant: false);
    }

    /// <summary>Left button up.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = false;
        Evaluate(instant: false);
    }

    /// <summary>Became the selected object.</summary>
    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        Evaluate(instant: false);
    }

    /// <summary>Stopped being the selected object.</summary>
    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        Evaluate(instant: false);
    }

    // A canvas group above may have let the control go or taken it back since the last look.
    private void FollowGroups()
    {
        var allows = CanvasGroup.AllowsInteraction(Transform);
        if (allows == _groupAllows) return;
        _groupAllows = allows;
        if (!allows) IsPointerDown = false;
        else MarkInteractable();
    }

    private void MarkInteractable() => _interactableSince = SceneObject?.World.Time.SinceStartPrecise ?? 0;

    /// <summary>Shows the current state if it changed.</summary>
    protected void Evaluate(bool instant)
    {
        if (SceneObject == null || !IsActiveAndEnabled) return;
        var state = CurrentState;
        if (state == _shown) return;
        _shown = state;
        if (_transition != SelectionTransition.ColorTint || _target == null) return;
        var c = _colors.Of(state);
        var goal = new Color(c.R * _colors.ColorMultiplier, c.G * _colors.ColorMultiplier, c.B * _colors.ColorMultiplier, c.A * _colors.ColorMultiplier);
        if (instant || _colors.FadeDuration <= 0f)
        {
            _fadeLength = 0f;
            ApplyTint(goal);
        }
        else
        {
            _fadeFrom = _tint;
            _fadeTo = goal;
            _fadeTime = 0f;
            _fadeLength = _colors.FadeDuration;
        }
    }

    private void StepFade(float dt)
    {
        _fadeTime += dt;
        var t = Math.Clamp(_fadeTime / _fadeLength, 0f, 1f);
        ApplyTint(Color.Lerp(_fadeFrom, _fadeTo, t));
        if (t >= 1f) _fadeLength = 0f;
    }

    private void ApplyTint(Color tint)
    {
        _tint = tint;
        if (_target == null || _target.IsDestroyed) return;
        var current = _target.Color;
        if (!_hasBase || current != _written) _baseColor = current; // someone else set the colour: that is the new base
        _hasBase = true;
        _written = _baseColor * tint;
        _target.Color = _written;
    }

    private void RestoreTarget()
    {
        _fadeLength = 0f;
        _tint = Color.White;
        if (_hasBase && _target is { IsDestroyed: false } && _target.Color == _written) _target.Color = _baseColor;
        _hasBase = false;
    }
}

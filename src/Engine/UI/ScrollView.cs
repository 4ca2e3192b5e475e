using System.Numerics;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

/// <summary>How a scroll view treats content dragged past its edges.</summary>
public enum MovementType
{
    /// <summary>No limits.</summary>
    Unrestricted,
    /// <summary>Past the edges with growing resistance; springs back when released.</summary>
    Elastic,
    /// <summary>Stops at the edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: moves <see cref="Content"/> inside <see cref="Viewport"/> by dragging (with
/// elastic or clamped edges and inertia) and by the wheel. Pointer input reaches it through the
/// public <see cref="OnBeginDrag"/>, <see cref="OnDrag"/>, <see cref="OnEndDrag"/> and
/// <see cref="OnScroll"/> hooks (deltas in back-buffer pixels). The content is expected to be a
/// child of the viewport.
/// </summary>
[NeedsComponent(typeof(RectTransform))]
public sealed class ScrollView : Component
{
    private Vector2 _contentStart;
    private Vector2 _dragAccumulated;
    private Vector2 _prevPosition;

    /// <summary>The moving content.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window (own rect when none).</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Scrolls horizontally.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Scrolls vertically.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Edge behaviour.</summary>
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Time (seconds) elastic content takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Keep moving after a drag ends.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the velocity kept per second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Current velocity of the content (canvas units per second).</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>True between <see cref="OnBeginDrag"/> and <see cref="OnEndDrag"/>.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public event Action<Vector2>? ValueChanged;

    private RectTransform View => Viewport ?? SceneObject.RectTransform!;

    /// <summary>Scroll position, 0..1 per axis (x: 0 = left; y: 0 = bottom, 1 = top).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    /// <summary>Horizontal scroll position (0 = left edge).</summary>
    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }

    /// <summary>Vertical scroll position (0 = bottom, 1 = top).</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    /// <summary>Starts a drag.</summary>
    public void OnBeginDrag(Vector2 screenPosition)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        IsDragging = true;
        Velocity = Vector2.Zero;
        _dragAccumulated = Vector2.Zero;
        _contentStart = Content.AnchoredPosition;
        _prevPosition = _contentStart;
    }

    /// <summary>Moves the content by a pointer movement in back-buffer pixels.</summary>
    public void OnDrag(Vector2 screenDelta)
    {
        if (!IsDragging || Content == null) return;
        var scale = View.WorldScale.X;
        _dragAccumulated += screenDelta / (scale == 0 ? 1 : scale);
        var position = _contentStart + _dragAccumulated;
        position = Restrict(position);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewBounds().Size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    /// <summary>Ends a drag (inertia and springing back follow in later frames).</summary>
    public void OnEndDrag() => IsDragging = false;

    /// <summary>Scrolls by wheel notches (positive = up: towards the top of the content).</summary>
    public void OnScroll(float notches)
    {
        if (Content == null || !IsActiveAndEnabled || notches == 0) return;
        var delta = Vertical ? new Vector2(0, -notches) : new Vector2(notches, 0);
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType != MovementType.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        Velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    /// <inheritdoc />
    protected internal override void OnLateFrame()
    {
        if (Content == null) return;
        var dt = SceneObject.World.Time.FrameDelta;
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        if (!IsDragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var v = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var speed = axis == 0 ? v.X : v.Y;
                var pos = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    pos = SmoothDamp(pos, pos + off, ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    if (MathF.Abs(off) < 0.01f) pos += off;
                }
                else if (Inertia)
                {
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    pos += speed * dt;
                }
                else speed = 0;
                if (axis == 0) { v.X = speed; position.X = pos; } else { v.Y = speed; position.Y = pos; }
            }
            Velocity = Restrict(v);
            position = Restrict(position, Content.AnchoredPosition);
            if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (IsDragging && Inertia)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        _prevPosition = Content.AnchoredPosition;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would need to move back to stay inside the edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content == null) return Vector2.Zero;
        var content = ContentBounds();
        var view = ViewBounds();
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (min.X > view.X) offset.X = view.X - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.Y) offset.Y = view.Y - min.Y;
        }
        return offset;
    }

    private Vector2 Restrict(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    private Vector2 Restrict(Vector2 position, Vector2 current) => new(Horizontal ? position.X : current.X, Vertical ? position.Y : current.Y);

    private Vector2 _lastReported = new(float.NaN);

    private void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        position = Restrict(position, Content.AnchoredPosition);
        if (Content.AnchoredPosition != position) Content.AnchoredPosition = position;
        var n = NormalizedPosition;
        if (n != _lastReported) { _lastReported = n; Listeners.InvokeEach(ValueChanged, n); }
    }

    private Rect ViewBounds() => View.Rect;

    // Content rect in the viewport's space, grown to at least the view size around the content's pivot.
    private Rect ContentBounds()
    {
        var c = Content!;
        var corners = c.GetWorldCorners();
        var a = View.WorldToLocal(corners[0]);
        var b = View.WorldToLocal(corners[2]);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var view = ViewBounds();
        var size = max - min;
        var excess = view.Size - size;
        if (excess.X > 0) { min.X -= excess.X * c.Pivot.X; max.X += excess.X * (1 - c.Pivot.X); }
        if (excess.Y > 0) { min.Y -= excess.Y * c.Pivot.Y; max.Y += excess.Y * (1 - c.Pivot.Y); }
        return Rect.FromMinMax(min, max);
    }

    private float GetNormalized(int axis)
    {
        if (Content == null) return 0;
        var content = ContentBounds();
        var view = ViewBounds();
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0.001f) return (axis == 0 ? view.X > content.X : view.Y > content.Y) ? 1 : 0;
        return axis == 0 ? (view.X - content.X) / hidden : (view.Y - content.Y) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        var content = ContentBounds();
        var view = ViewBounds();
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        var newMin = (axis == 0 ? view.X : view.Y) - value * hidden;
        var delta = newMin - (axis == 0 ? content.X : content.Y);
        if (MathF.Abs(delta) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        SetContentPosition(p);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0 == output > target) { output = target; velocity = 0; }
        return output;
    }
}

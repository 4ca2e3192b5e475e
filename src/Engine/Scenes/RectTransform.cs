using System.Numerics;
using Velmarsh.Engine.Mathematics;

namespace Velmarsh.Engine.Scenes;

/// <summary>
/// Transform of a UI element: a rectangle placed by anchors (fractions of the parent's rectangle),
/// a pivot (fraction of its own rectangle), a size delta and an anchored position. Y grows upwards.
/// The local position is derived: the pivot's place relative to the parent's pivot.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;
    private float _z;

    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Changed(); } }

    /// <summary>Upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Changed(); } }

    /// <summary>Pivot, as a fraction of this rectangle; rotation and scale turn about it.</summary>
    public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Changed(); } }

    /// <summary>Size added to the size the anchors span.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Changed(); } }

    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; Changed(); } }

    /// <summary>Size of the parent's rectangle (the canvas size at the root of a UI tree).</summary>
    public Vector2 ParentSize => ParentRect.Size;

    /// <summary>The parent's rectangle in the parent's own space; a root uses <see cref="RootSize"/>.</summary>
    public Rect ParentRect =>
        Parent is RectTransform p ? p.Rect : new Rect(-RootSize.X / 2f, -RootSize.Y / 2f, RootSize.X, RootSize.Y);

    /// <summary>Size a root rectangle's anchors refer to (a canvas sets it to its reference size).</summary>
    public Vector2 RootSize { get; set; } = new(1080, 1920);

    /// <summary>The rectangle's size.</summary>
    public Vector2 Size
    {
        get
        {
            var ps = ParentSize;
            return new Vector2((_anchorMax.X - _anchorMin.X) * ps.X + _sizeDelta.X, (_anchorMax.Y - _anchorMin.Y) * ps.Y + _sizeDelta.Y);
        }
    }

    /// <summary>The rectangle in its own space (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var ps = ParentSize;
        SizeDelta = new Vector2(size.X - (_anchorMax.X - _anchorMin.X) * ps.X, size.Y - (_anchorMax.Y - _anchorMin.Y) * ps.Y);
    }

    /// <summary>Stretches to fill the parent (anchors 0..1, no size delta, centred).</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        Changed();
    }

    /// <summary>The pivot's place in the parent's space (the parent's pivot is the origin).</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            var pr = ParentRect;
            var aMin = pr.Min + pr.Size * _anchorMin;
            var aMax = pr.Min + pr.Size * _anchorMax;
            var reference = aMin + (aMax - aMin) * _pivot;
            var p = reference + _anchoredPosition;
            return new Vector3(p.X, p.Y, _z);
        }
        set
        {
            var current = LocalPosition;
            if (current == value) return;
            _anchoredPosition += new Vector2(value.X - current.X, value.Y - current.Y);
            _z = value.Z;
            Changed();
        }
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var r = Rect;
        var m = WorldMatrix;
        return new[]
        {
            Xy(Vector3.Transform(new Vector3(r.X, r.Y, 0), m)),
            Xy(Vector3.Transform(new Vector3(r.X, r.YMax, 0), m)),
            Xy(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m)),
            Xy(Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m)),
        };
    }

    /// <summary>Axis-aligned bounds of the rectangle in world space.</summary>
    public Rect WorldRect
    {
        get
        {
            var c = GetWorldCorners();
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a world-space point lies inside the (possibly rotated) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix4x4.Invert(WorldMatrix, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(world, 0), inv);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A world-space point in this rectangle's own space.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        var local = Vector3.Transform(new Vector3(world, 0), inv);
        return new Vector2(local.X, local.Y);
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}

using System.Numerics;

namespace Velmarsh.Engine.Scenes;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent,
/// and the parent/children hierarchy with sibling order (earlier siblings draw first).
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>The parent, or none for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Children in sibling order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Position relative to the parent.</summary>
    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition == value) return; _localPosition = value; Changed(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation == value) return; _localRotation = value; Changed(); }
    }

    /// <summary>Rotation relative to the parent as Euler angles in degrees (turned about Y, then X, then Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale == value) return; _localScale = value; Changed(); }
    }

    /// <summary>Local position, rotation and scale as one matrix (row vectors).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Local-to-world matrix.</summary>
    public Matrix4x4 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    /// <summary>World position; setting it keeps the parent.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation => Parent == null ? _localRotation : Parent.Rotation * _localRotation;

    /// <summary>Approximate world scale (product of local scales).</summary>
    public Vector3 WorldScale => Parent == null ? _localScale : _localScale * Parent.WorldScale;

    /// <summary>Attaches to a new parent (none = root). With <paramref name="keepWorld"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented to its own descendant.");
        Vector3 worldPos = default; Quaternion worldRot = default; Vector3 worldScale = default;
        if (keepWorld) { worldPos = Position; worldRot = Rotation; worldScale = WorldScale; }
        var wasActive = SceneObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        SceneObject.World.OnReparented(SceneObject, wasActive);
        if (keepWorld)
        {
            if (parent == null)
            {
                _localRotation = worldRot; _localScale = worldScale; LocalPosition = worldPos;
            }
            else
            {
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.WorldScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
                Position = worldPos;
            }
        }
        Changed();
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex() =>
        Parent != null ? Parent._children.IndexOf(this) : SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    /// <summary>Moves to a sibling index (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { SceneObject.Scene?.SetRootIndex(SceneObject, index); Changed(); return; }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        Changed();
    }

    /// <summary>Moves to the first sibling place (drawn first, behind the others).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves to the last sibling place (drawn last, on top).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of names ("a/b/c").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t._children.FirstOrDefault(c => c.Name == part);
            if (t == null) return null;
        }
        return t;
    }

    /// <summary>True when this transform is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent) if (t == other) return true;
        return false;
    }

    /// <summary>Path of names from the root, "Root/Child/Leaf".</summary>
    public string HierarchyPath => Parent == null ? Name : Parent.HierarchyPath + "/" + Name;

    internal void SetParentInternal(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
    }

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>Marks the world as visually changed.</summary>
    protected void Changed() => SceneObject?.World.MarkVisualChange();

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal static Quaternion FromEuler(Vector3 deg)
    {
        const float r = MathF.PI / 180f;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * r) *
               Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg.X * r) *
               Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg.Y * r);
    }

    internal static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of FromEuler, which turns about Y first, then X, then Z: with row vectors the
        // matrix is Ry * Rx * Rz, so M23 = sin x, M21 / M22 give z and M13 / M33 give y.
        var m = Matrix4x4.CreateFromQuaternion(q);
        var sx = Math.Clamp(m.M23, -1f, 1f);
        var x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.9999f) { y = MathF.Atan2(-m.M13, m.M33); z = MathF.Atan2(-m.M21, m.M22); }
        else { y = MathF.Atan2(m.M31, m.M11); z = 0; }
        static float D(float v) { var d = v * 180f / MathF.PI; d %= 360f; if (d < 0) d += 360f; return MathF.Abs(d - 360f) < 1e-3f ? 0 : d; }
        return new Vector3(D(x), D(y), D(z));
    }
}

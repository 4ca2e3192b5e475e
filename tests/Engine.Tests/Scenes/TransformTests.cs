/*
 * Checks transforms against positions, rotations and rectangles worked out by hand. The first
 * tests cover reparenting, with and without keeping the world placement, and the agreement of
 * rotations with matrices; the next cover child order, paths and activity under a parent. The last
 * ones cover rect transforms, whose size and position come from anchors, pivot, size delta and
 * anchored position. Vector results mostly go through AssertNear, which allows for float rounding.
 */
using System.Numerics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Tests.Scenes;

public class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Reparenting_keeps_world_placement_when_asked()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(100, 50, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(10, 10, 0);

        // Keeping the world place means solving for the local one: (10 - 100) / 2 = -45, (10 - 50)
        // / 2 = -20, and a scale of 1 / 2 to cancel the parent's 2.
        b.Transform.SetParent(a.Transform, keepWorld: true);
        AssertNear(new Vector3(10, 10, 0), b.Transform.Position);
        AssertNear(new Vector3(-45, -20, 0), b.Transform.LocalPosition);
        AssertNear(new Vector3(0.5f, 0.5f, 1), b.Transform.LocalScale);

        var c = new SceneObject("c");
        c.Transform.LocalPosition = new Vector3(10, 10, 0);
        // Here the local values stay and the world position moves: 100 + 2 * 10 = 120 and 50 + 2 *
        // 10 = 70.
        c.Transform.SetParent(a.Transform, keepWorld: false);
        AssertNear(new Vector3(120, 70, 0), c.Transform.Position);
    }

    [Fact]
    public void World_rotation_agrees_with_the_world_matrix_and_survives_reparenting()
    {
        var parent = new SceneObject("p");
        // Turns about two different axes, so the order of composition shows. The child's own turn
        // takes X to the Y axis and the parent's then takes that to the Z axis; in the opposite
        // order it would end on Y.
        parent.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var child = new SceneObject("c", parent: parent.Transform);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var fromMatrix = Vector3.TransformNormal(Vector3.UnitX, child.Transform.WorldMatrix);
        var fromRotation = Vector3.Transform(Vector3.UnitX, child.Transform.Rotation);
        AssertNear(fromMatrix, fromRotation);

        var other = new SceneObject("o");
        other.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        // The new parent is turned 45 degrees itself, so the child's local rotation has to change
        // for its world direction to stay.
        child.Transform.SetParent(other.Transform, keepWorld: true);
        AssertNear(fromMatrix, Vector3.TransformNormal(Vector3.UnitX, child.Transform.WorldMatrix));
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, 0, 0)]
    [InlineData(10, 20, 30)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        // The case with three non-zero angles needs setter and getter to agree on the axis order;
        // a single-axis case could not show a mismatch.
        AssertNear(new Vector3(x, y, z), t.LocalEulerAngles);
    }

    [Fact]
    public void Sibling_order_and_paths()
    {
        var root = new SceneObject("root");
        var x = new SceneObject("x", parent: root.Transform);
        var y = new SceneObject("y", parent: root.Transform);
        var z = new SceneObject("z", parent: y.Transform);
        // An only child is already first, so this must change nothing; the next call moves y from
        // index 1 to 0.
        z.Transform.SetAsFirstSibling();
        y.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "y", "x" }, root.Transform.Children.Select(c => c.Name));
        Assert.Same(z.Transform, root.Transform.Find("y/z"));
        Assert.Null(root.Transform.Find("x/z"));
        Assert.Equal("root/y/z", z.Transform.HierarchyPath);
        // z is a descendant of root, so this would close a loop in the hierarchy and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(z.Transform));
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_deactivates()
    {
        var off = new SceneObject("off");
        off.SetActive(false);
        var o = new SceneObject("o");
        o.Transform.SetParent(off.Transform);
        // o was never switched off itself: it is inactive only through its parent, which is why
        // detaching it below makes it active and a scene root again.
        Assert.False(o.ActiveInHierarchy);
        Assert.DoesNotContain(o, _host.World.ActiveScene.Roots);
        o.Transform.SetParent(null);
        Assert.True(o.ActiveInHierarchy);
        Assert.Contains(o, _host.World.ActiveScene.Roots);
    }

    // Parent rect 1080 x 1920 centred on its pivot; hand-computed expectations.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, /*size*/ 200, 100, /*pos*/ 0, 0)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 200, 100, 10, 20, 200, 100, -530, -940)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40, -40, 0, 0, 1040, 1880, 0, 0)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 300, 80, -20, -30, 300, 80, 520, 930)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 150, 0, 0, 1080, 150, 0, 960)]
    public void Rect_transform_size_and_position(float minX, float minY, float maxX, float maxY, float px, float py,
        float sdx, float sdy, float apx, float apy, float w, float h, float lx, float ly)
    {
        var parent = new SceneObject("canvas", rect: true);
        var rt = new SceneObject("e", rect: true, parent: parent.Transform).RectTransform!;
        // Set after the child exists, so the child's rect has to follow a later change of its
        // parent's size.
        parent.RectTransform!.SizeDelta = new Vector2(1080, 1920);
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(px, py);
        rt.SizeDelta = new Vector2(sdx, sdy);
        rt.AnchoredPosition = new Vector2(apx, apy);
        // Size is the anchor span times the parent size, plus the size delta: for full stretch
        // with -40, 1080 - 40 = 1040 and 1920 - 40 = 1880.
        AssertNear(new Vector3(w, h, 0), new Vector3(rt.Size, 0));
        // Position is measured from the parent's centred pivot: anchored to the lower-left corner
        // at (-540, -960), an offset of (10, 20) gives (-530, -940).
        AssertNear(new Vector3(lx, ly, 0), rt.LocalPosition);
    }

    [Fact]
    public void Nested_rects_world_corners_and_hit_point()
    {
        var parent = new SceneObject("canvas", rect: true).RectTransform!;
        parent.SizeDelta = new Vector2(1080, 1920);
        parent.LocalPosition = new Vector3(540, 960, 0); // lower-left of the canvas at the origin
        var panel = new SceneObject("panel", rect: true, parent: parent).RectTransform!;
        panel.AnchorMin = new Vector2(0, 0); panel.AnchorMax = new Vector2(0, 0); panel.Pivot = Vector2.Zero;
        // With pivot and anchors at the lower-left corner, the panel covers (100, 100) to (500,
        // 300).
        panel.SizeDelta = new Vector2(400, 200); panel.AnchoredPosition = new Vector2(100, 100);
        var item = new SceneObject("item", rect: true, parent: panel).RectTransform!;
        item.Stretch();
        // A stretched rect with a delta of -20 loses 10 on each side, hence (110, 110) to (490,
        // 290).
        item.SizeDelta = new Vector2(-20, -20);

        var r = item.WorldRect;
        AssertNear(new Vector3(110, 110, 0), new Vector3(r.Min, 0));
        AssertNear(new Vector3(490, 290, 0), new Vector3(r.Max, 0));
        Assert.True(item.ContainsWorldPoint(new Vector2(300, 200)));
        // The point lies inside the panel but in the 10 unit margin left of the item.
        Assert.False(item.ContainsWorldPoint(new Vector2(105, 200)));

        // Writing the local position must carry back into the anchored position, which was zero
        // until now.
        item.LocalPosition += new Vector3(5, 0, 0);
        Assert.Equal(new Vector2(5, 0), item.AnchoredPosition);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The limit is on the distance over all three axes together; callers with 2D values pass
        // zero for z.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

/*
 * Checks where layout groups place their children and how content fitting sizes the group itself.
 * Each test builds a group on a root canvas, sets its options, steps a frame so that layout runs,
 * and compares the resulting rectangles. World y grows upwards while groups fill from the top, so
 * expected y values are the group's height less the offset from its top.
 */
using System.Numerics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Text;
using Velmarsh.Engine.UI;
using static Velmarsh.Engine.Tests.UI.UiScene;

namespace Velmarsh.Engine.Tests.UI;

public class LayoutGroupTests
{
    // Child rect relative to the group's lower-left corner.
    private static Rect Local(RectTransform group, RectTransform child)
    {
        var g = group.WorldRect; var c = child.WorldRect;
        return new Rect(c.X - g.X, c.Y - g.Y, c.Width, c.Height);
    }

    [Fact]
    public void Vertical_group_stacks_children_from_the_top_with_padding_and_spacing()
    {
        using var host = new HeadlessHost();
        var canvas = RootCanvas();
        var group = Box(canvas.Transform, "list", 0, 0, 200, 400);
        var v = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(Left: 10, Right: 10, Top: 20, Bottom: 20);
        v.Spacing = 5;
        // With expansion off, and child sizing not switched on, the children keep their own 50 by
        // 30.
        v.ExpandChildWidth = false;
        v.ExpandChildHeight = false;
        var kids = Enumerable.Range(0, 3).Select(i => Box(group, "k" + i, 0, 0, 50, 30)).ToArray();
        host.StepFrame();
        // Tops at 20, 55, 90 from the group's top edge (y measured up: 400 - top - 30).
        Near(new Rect(10, 350, 50, 30), Local(group, kids[0]));
        Near(new Rect(10, 315, 50, 30), Local(group, kids[1]));
        Near(new Rect(10, 280, 50, 30), Local(group, kids[2]));

        // Across, the child is centred in the inner width of 180: 10 + (180 - 50) / 2 = 75.
        v.ChildAnchor = TextAnchor.MiddleCenter;
        host.StepFrame();
        // Content 3 × 30 + 2 × 5 = 100 of the inner 360: starts 130 below the padding's top.
        Near(new Rect(75, 220, 50, 30), Local(group, kids[0]));

        v.ChildAnchor = TextAnchor.UpperLeft;
        // Sizing and expanding together stretch each child to the inner width, 200 - 10 - 10 =
        // 180. Heights are not sized, so they stay at 30.
        v.SizeChildWidth = true;
        v.ExpandChildWidth = true;
        kids[1].SceneObject.SetActive(false); // inactive children take no place
        host.StepFrame();
        Near(new Rect(10, 350, 180, 30), Local(group, kids[0]));
        // With the second child inactive, the third moves up into its slot at 315.
        Near(new Rect(10, 315, 180, 30), Local(group, kids[2]));
    }

    [Fact]
    public void Horizontal_group_shares_space_by_preferred_and_flexible_sizes()
    {
        using var host = new HeadlessHost();
        var canvas = RootCanvas();
        var group = Box(canvas.Transform, "row", 0, 0, 400, 100);
        var h = group.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(Left: 10, Right: 10);
        h.Spacing = 20;
        h.SizeChildWidth = true;
        h.SizeChildHeight = true;
        // With forced expansion off, spare width goes only to children with a flexible weight, so
        // the first one stays at its preferred 100.
        h.ExpandChildWidth = false;
        // The 1 by 1 boxes make clear that the final sizes come from the layout elements and not
        // from the rectangles.
        var a = Box(group, "a", 0, 0, 1, 1);
        var ae = a.SceneObject.AddComponent<LayoutElement>();
        ae.PreferredWidth = 100;
        var b = Box(group, "b", 0, 0, 1, 1);
        var be = b.SceneObject.AddComponent<LayoutElement>();
        be.PreferredWidth = 60; be.FlexibleWidth = 1;
        var c = Box(group, "c", 0, 0, 1, 1);
        var ce = c.SceneObject.AddComponent<LayoutElement>();
        ce.PreferredWidth = 40; ce.FlexibleWidth = 3;
        host.StepFrame();
        // Preferred total 10 + 100 + 20 + 60 + 20 + 40 + 10 = 260; 140 extra shared 1 : 3.
        Near(new Rect(10, 0, 100, 100), Local(group, a));
        // The spare 140 splits into 35 and 105, giving widths of 60 + 35 = 95 and 40 + 105 = 145.
        // The last child ends at 245 + 145 = 390, just before the right padding.
        Near(new Rect(130, 0, 95, 100), Local(group, b));
        Near(new Rect(245, 0, 145, 100), Local(group, c));
        // The preferred width counts padding and spacing but not the flexible share, so it stays
        // at 260 in a row 400 wide.
        Assert.Equal(260f, h.PreferredWidth);
    }

    [Fact]
    public void Grid_places_cells_row_by_row_and_a_fitter_sizes_the_content()
    {
        using var host = new HeadlessHost();
        var canvas = RootCanvas();
        // Anchors and pivot sit at the top left, so when the fitter replaces the height of 10 the
        // group grows downwards and its top edge stays put.
        var group = Rect(canvas.Transform, "grid", new(0, 1), new(0, 1), new(0, 1), new(400, 10), new(0, 0));
        var grid = group.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.Padding = new RectOffset(Left: 4, Top: 6, Bottom: 2);
        group.SceneObject.AddComponent<SizeToContent>().VerticalFit = FitMode.PreferredSize;
        // Seven cells in three columns make rows of 3, 3 and 1, so the last row must still count
        // in full towards the height.
        var cells = Enumerable.Range(0, 7).Select(i => Box(group, "c" + i, 0, 0, 1, 1)).ToArray();
        host.StepFrame();
        // 3 rows: 6 + 3 × 50 + 2 × 5 + 2 = 168 high, the top edge stays at the canvas top.
        Near(168f, group.Rect.Height);
        Near(1920f, group.WorldRect.YMax);
        Near(new Rect(4, 168 - 6 - 50, 100, 50), Local(group, cells[0]));
        Near(new Rect(4 + 220, 168 - 6 - 50, 100, 50), Local(group, cells[2]));
        // The fifth cell is in the second row and column: one step of 100 + 10 across and one of
        // 50 + 5 down.
        Near(new Rect(4 + 110, 168 - 6 - 105, 100, 50), Local(group, cells[4]));
        // The last cell begins the third row, and its bottom edge rests on the bottom padding of
        // 2.
        Near(new Rect(4, 2, 100, 50), Local(group, cells[6]));
    }

    [Fact]
    public void Fitted_text_takes_its_wrapped_height_in_a_column()
    {
        using var host = new HeadlessHost();
        var canvas = RootCanvas();
        var group = Rect(canvas.Transform, "col", new(0, 1), new(0, 1), new(0, 1), new(100, 10), Vector2.Zero);
        var v = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The height of wrapped text depends on its width, so the column's width of 100 must reach
        // the label before its height is measured. Five characters of 20 fit on a line, which
        // gives lines of 5, 5 and 4.
        v.SizeChildWidth = v.SizeChildHeight = true;
        v.ExpandChildHeight = false;
        group.SceneObject.AddComponent<SizeToContent>().VerticalFit = FitMode.PreferredSize;
        var label = Box(group, "label", 0, 0, 1, 1).SceneObject.AddComponent<Velmarsh.Engine.UI.Text>();
        label.FontSize = 20;
        label.Value = "一二三四五六七八九十十一十二"; // 14 wide characters of 20 in a 100 wide column: 3 lines
        host.StepFrame();
        Near(100f, label.RectTransform.Rect.Width);
        Near(60f, label.RectTransform.Rect.Height);
        // The group takes the label's height in the same frame, so one step is enough for text,
        // column and fitter to agree.
        Near(60f, group.Rect.Height);
    }

    [Fact]
    public void Idle_frames_change_nothing_visible_after_layout_settles()
    {
        using var host = new HeadlessHost();
        var canvas = RootCanvas();
        var group = Box(canvas.Transform, "list", 0, 0, 300, 600);
        group.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = 4;
        group.SceneObject.AddComponent<SizeToContent>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 5; i++) Image(group, "i" + i, 0, 0, 100, 40);
        var text = Box(canvas.Transform, "t", 0, 700, 300, 100).SceneObject.AddComponent<Velmarsh.Engine.UI.Text>();
        text.Value = "<color=red>线索</color>";
        host.StepFrame();
        // Layout gets two frames to settle before the version is taken; after that, a group,
        // fitter or text that wrote its values again as changes would raise the version in the
        // idle frames.
        host.StepFrame();
        var version = host.World.VisualVersion;
        for (var i = 0; i < 5; i++) host.StepFrame();
        Assert.Equal(version, host.World.VisualVersion);

        // A real change must raise the version at once, without a frame, which also shows that the
        // steady value above was not just a counter that never moves.
        text.Color = Color.Black;
        Assert.NotEqual(version, host.World.VisualVersion);
    }
}

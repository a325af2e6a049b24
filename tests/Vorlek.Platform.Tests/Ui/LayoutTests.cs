/*
 * Checks the layout system by building small node trees under a 1920×1080 canvas, running a layout
 * pass and comparing the resulting rectangles with sizes worked out by hand. Tests build their
 * trees with Box, Item and Fit, then either call LayoutSystem.ForceAll for an immediate pass or
 * step the headless host for the per-frame pass. Placement turns world bounds into text measured
 * from the group's top-left corner, so expected values read like a page layout. Settings and
 * children must be in place before the pass runs, because the rectangles are read straight after
 * it.
 */
using System.Globalization;
using System.Numerics;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.Tests.Ui;

/// <summary>A wrapped text stand-in: its preferred height follows the width it was given (20 per line of 100 units).</summary>
public sealed class WrappingStandIn : Component, ILayoutElement
{
    /// <summary>
    /// Width of the text on a single line, in units; together with the current rectangle width it
    /// decides the line count.
    /// </summary>
    public float TextWidth = 250;
    public float MinWidth => 0;
    public float PreferredWidth => TextWidth;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    /// <summary>
    /// Reads the rectangle's current width, so the answer is right only after the width has been
    /// assigned: 250 units of text at width 100 give ceil(2.5) = 3 lines, or 60. The lower bound of
    /// 1 keeps a zero or negative width from breaking the division.
    /// </summary>
    public float PreferredHeight => MathF.Ceiling(TextWidth / MathF.Max(1, Rect!.Width)) * 20;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}

public class LayoutTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the canvas
    /// node is created. Its Step drives the per-frame layout pass, as opposed to
    /// LayoutSystem.ForceAll.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly UiRect _canvas;

    public LayoutTests()
    {
        // The ui flag makes the node carry a rectangle; nodes created beneath it get theirs
        // without the flag.
        _canvas = new Node("Canvas", ui: true).Rect!;
        // With both anchors on one point, SizeDelta is the actual size, and the zero pivot puts
        // the canvas's bottom-left corner at the world origin. World bounds can then be compared
        // directly with canvas coordinates.
        _canvas.AnchorMin = _canvas.AnchorMax = _canvas.Pivot = Vector2.Zero;
        _canvas.SizeDelta = new Vector2(1920, 1080);
    }

    /// <summary>A rectangle whose bottom-left corner sits at (x, y) of the canvas.</summary>
    UiRect Box(UiRect parent, string name, float w, float h, float x = 0, float y = 0)
    {
        var r = new Node(name, parent.Node).Rect!;
        // Coinciding anchors keep the size independent of the parent, so w and h hold even if the
        // parent is resized.
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(w, h);
        r.AnchoredPosition = new Vector2(x, y);
        return r;
    }

    /// <summary>
    /// A child with two distinct sizes: its own rectangle, used where the group does not control
    /// that axis, and the preferred one, used where it does. Keeping them different shows which of
    /// the two a group picked.
    /// </summary>
    static UiRect Item(UiRect parent, string name, float ownW, float ownH, float prefW, float prefH)
    {
        var r = new Node(name, parent.Node).Rect!;
        r.SizeDelta = new Vector2(ownW, ownH);
        r.Node.Add<LayoutElement>().Preferred(prefW, prefH);
        return r;
    }

    /// <summary>"x,y,w,h" of a child measured from the group's top-left corner, y downwards.</summary>
    static string Placement(UiRect group, UiRect child)
    {
        // World y grows upwards, so the distance from the top is the group's YMax minus the
        // child's. A child 25 high at the top of a 100 high group gives 0, and one at the bottom
        // gives 75.
        var g = group.WorldBounds; var c = child.WorldBounds;
        return string.Join(",", new[] { c.X - g.X, g.YMax - c.YMax, c.Width, c.Height }
            .Select(v => MathF.Round(v, 2).ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Three children owning (60×25, 40×35, 20×15) and preferring (50×20, 80×30, 30×40), in a 400×100 group.</summary>
    [Theory]
    [InlineData(false, "0,0,0,0", 0, ChildAlignment.UpperLeft, false, false, false, false, false,
        "0,0,60,25;60,0,40,35;100,0,20,15")]
    [InlineData(false, "10,20,5,15", 5, ChildAlignment.MiddleCenter, false, false, false, false, false,
        "130,32.5,60,25;195,27.5,40,35;240,37.5,20,15")]
    [InlineData(false, "0,0,0,0", 10, ChildAlignment.LowerRight, true, true, false, false, false,
        "220,80,50,20;280,70,80,30;370,60,30,40")]
    [InlineData(false, "0,0,0,0", 0, ChildAlignment.UpperLeft, true, true, true, true, false,
        "0,0,130,100;130,0,160,100;290,0,110,100")]
    [InlineData(false, "0,0,0,0", 0, ChildAlignment.MiddleCenter, false, false, true, false, false,
        "46.67,37.5,60,25;200,32.5,40,35;333.33,42.5,20,15")]
    // Too little height: children shrink from preferred towards their minimum (0) by the same fraction.
    [InlineData(true, "10,10,10,10", 5, ChildAlignment.UpperLeft, true, true, false, false, false,
        "10,10,50,15.56;10,30.56,80,23.33;10,58.89,30,31.11")]
    [InlineData(true, "0,0,0,0", 0, ChildAlignment.LowerRight, false, false, false, false, true,
        "340,75,60,25;360,40,40,35;380,25,20,15")]
    public void RowsAndColumnsPlaceTheirChildren(bool vertical, string padding, float spacing, ChildAlignment align,
        bool controlW, bool controlH, bool expandW, bool expandH, bool reverse, string expected)
    {
        // The group stands away from the canvas origin, so a placement that forgot the group's own
        // position would show up in the expected values.
        var group = Box(_canvas, "group", 400, 100, 100, 200);
        LinearLayoutGroup g = vertical ? group.Node.Add<VerticalLayoutGroup>() : group.Node.Add<HorizontalLayoutGroup>();
        var p = padding.Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        // The order is left, right, top, bottom. In the second case "10,20,5,15" leaves 370×80;
        // the row is 60+5+40+5+20 = 130 wide, so it starts at 10 + (370−130)/2 = 130, and the
        // first child sits at 5 + (80−25)/2 = 32.5.
        g.Padding = new LayoutPadding(p[0], p[1], p[2], p[3]);
        g.Spacing = spacing; g.ChildAlignment = align; g.ReverseArrangement = reverse;
        // Controlled axes use preferred sizes. With 10 spacing the row needs 50+80+30+20 = 180, so
        // aligned right it starts at 220. In the squeezed column, 100−20−10 = 70 units serve a
        // preferred total of 90, and a height of 20 becomes 20×70/90 = 15.56.
        g.ControlChildWidth = controlW; g.ControlChildHeight = controlH;
        // Expansion shares spare space equally. Controlled children grow: 400−160 = 240 adds 80 to
        // each, giving 130, 160 and 110. Uncontrolled ones keep their size and are aligned within
        // their slot: 280/3 = 93.33 spare per slot puts the first at 46.67 when centred.
        g.ChildForceExpandWidth = expandW; g.ChildForceExpandHeight = expandH;
        var kids = new[]
        {
            Item(group, "a", 60, 25, 50, 20),
            Item(group, "b", 40, 35, 80, 30),
            Item(group, "c", 20, 15, 30, 40),
        };
        kids[1].Pivot = new Vector2(1, 0);   // placement must not depend on the pivot
        LayoutSystem.ForceAll();
        // The children are listed in creation order, even when reversed. In the reversed column
        // the last child is on top at 25 (100−75), and the first ends at the bottom at 75.
        Assert.Equal(expected, string.Join(";", kids.Select(k => Placement(group, k))));
    }

    [Fact]
    public void InactiveAndIgnoredChildrenTakeNoPlace()
    {
        var group = Box(_canvas, "row", 400, 50);
        var g = group.Node.Add<HorizontalLayoutGroup>();
        // Without this the spare width would be shared out as well, and the second visible child
        // would not start right behind the first.
        g.ChildForceExpandWidth = false;
        // Preferring 0 while owning 10 shows that an uncontrolled child is measured by its own
        // rectangle.
        var a = Item(group, "a", 10, 10, 0, 0);
        var hidden = Item(group, "hidden", 10, 10, 0, 0);
        var free = Item(group, "free", 10, 10, 0, 0);
        var b = Item(group, "b", 10, 10, 0, 0);
        hidden.Node.SetActive(false);
        free.Node.Get<LayoutElement>()!.IgnoreLayout = true;
        // An ignored child must keep a position that no row placement would produce, so a layout
        // that touched it would be noticed.
        free.AnchoredPosition = new Vector2(123, 4);
        LayoutSystem.ForceAll();
        Assert.Equal("0,0,10,10", Placement(group, a));
        Assert.Equal("10,0,10,10", Placement(group, b));
        Assert.Equal(new Vector2(123, 4), free.AnchoredPosition);
        // 10 + 10 from the two participating children; the inactive and the ignored one would have
        // made it 40.
        Assert.Equal(20, g.PreferredWidth);
    }

    /// <summary>5 cells of 50×40 with spacing (10, 5) in a 200×200 grid.</summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, GridCorner.UpperLeft, GridAxis.Horizontal, ChildAlignment.UpperLeft,
        "0,0;60,0;120,0;0,45;60,45")]
    [InlineData(GridConstraint.Flexible, 0, GridCorner.UpperLeft, GridAxis.Horizontal, ChildAlignment.MiddleCenter,
        "15,57.5;75,57.5;135,57.5;15,102.5;75,102.5")]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridCorner.LowerRight, GridAxis.Horizontal, ChildAlignment.LowerRight,
        "150,160;90,160;150,115;90,115;150,70")]
    [InlineData(GridConstraint.FixedRowCount, 2, GridCorner.UpperLeft, GridAxis.Vertical, ChildAlignment.UpperLeft,
        "0,0;0,45;60,0;60,45;120,0")]
    public void GridFillsCellsFromItsStartCorner(GridConstraint constraint, int count, GridCorner corner, GridAxis axis,
        ChildAlignment align, string expected)
    {
        // Three columns take 3×50 + 2×10 = 170 of the 200 width and a fourth would need 230, so
        // the flexible grid wraps after three. Centred, the block starts at (200−170)/2 = 15 and
        // (200−85)/2 = 57.5, and the short second row still starts at 15.
        var group = Box(_canvas, "grid", 200, 200, 50, 50);
        var g = group.Node.Add<GridLayoutGroup>();
        g.CellSize = new Vector2(50, 40); g.Spacing = new Vector2(10, 5);
        // The flexible cases pass 0, which leaves the count at its default instead of assigning
        // zero columns.
        g.Constraint = constraint; if (count > 0) g.ConstraintCount = count;
        // The corner decides where filling begins and the axis which way it runs first. From the
        // lower right with two columns, the first cell is at (200−50, 200−40) = (150, 160) and the
        // next one to its left at 90; the vertical axis fills 0 and 45 before moving to x 60.
        g.StartCorner = corner; g.StartAxis = axis; g.ChildAlignment = align;
        // Neither the own size of 7 nor the preferred 300 may matter, since the grid gives each
        // child the cell size.
        var kids = Enumerable.Range(0, 5).Select(i => Item(group, "c" + i, 7, 7, 300, 300)).ToArray();
        LayoutSystem.ForceAll();
        foreach (var k in kids) Assert.Equal(new Vector2(50, 40), k.Size);
        Assert.Equal(expected, string.Join(";", kids.Select(k => string.Join(",", Placement(group, k).Split(',').Take(2)))));
    }

    [Fact]
    public void FitterTakesTheGridsSizeForAFixedColumnCount()
    {
        var group = Box(_canvas, "grid", 10, 10);
        var g = group.Node.Add<GridLayoutGroup>();
        g.CellSize = new Vector2(50, 40); g.Spacing = new Vector2(10, 5);
        g.Padding = new LayoutPadding(1, 2, 3, 4);
        g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 2;
        for (int i = 0; i < 5; i++) Item(group, "c" + i, 7, 7, -1, -1);
        var f = group.Node.Add<SizeFitter>();
        f.HorizontalFit = f.VerticalFit = FitMode.PreferredSize;
        LayoutSystem.ForceAll();
        // Padding adds 1+2 across and 3+4 down. Two columns are 2×50 + 10 = 110 wide; five
        // children need three rows, 3×40 + 2×5 = 130 high.
        Assert.Equal(new Vector2(3 + 110, 7 + 130), group.Size);
    }

    [Fact]
    public void HighestPriorityWinsAndPreferredIsNeverBelowMinimum()
    {
        var row = Box(_canvas, "row", 10, 10);
        var g = row.Node.Add<HorizontalLayoutGroup>();
        g.ControlChildWidth = g.ControlChildHeight = true;
        Item(row, "a", 0, 0, 30, 20);
        Item(row, "b", 0, 0, 40, 50);
        // Along the width the row sums its children, 30 + 40 = 70. No layout pass has run, so the
        // query works the sizes out on demand.
        Assert.Equal(new LayoutSizes(0, 70, 2), LayoutQuery.Sizes(row.Node, 0));   // expand counts as flexible 1 each

        // This element shares the node with the group, so both answer the same query, and values
        // it leaves unset fall through to the group.
        var over = row.Node.Add<LayoutElement>();
        over.PreferredWidth = 500;   // overrides the group's width only
        over.MinHeight = 80;         // a minimum above the group's preferred height lifts it
        Assert.Equal(500, LayoutQuery.PreferredWidth(row));
        Assert.Equal(80, LayoutQuery.PreferredHeight(row));
        // A disabled element drops out of the query, so the group's sum of 70 and its tallest
        // child's 50 show again.
        over.Enabled = false;
        Assert.Equal(70, LayoutQuery.PreferredWidth(row));
        Assert.Equal(50, LayoutQuery.PreferredHeight(row));
        // A bare rectangle with nothing on it to supply sizes reports zeros.
        Assert.Equal(new LayoutSizes(0, 0, 0), LayoutQuery.Sizes(new Node("plain", row.Node).Rect!.Node, 0));
    }

    [Fact]
    public void OneForcedPassSettlesNestedGroupsAndFitters()
    {
        var column = new Node("column", _canvas.Node).Rect!;
        column.AnchorMin = column.AnchorMax = column.Pivot = new Vector2(0, 1);   // hangs from the top-left corner
        var cg = column.Node.Add<VerticalLayoutGroup>();
        cg.Padding = LayoutPadding.All(5); cg.Spacing = 10;
        cg.ChildForceExpandWidth = cg.ChildForceExpandHeight = false;   // rows keep the size their fitters give them
        // The column fits itself around rows that fit themselves around their items, so sizes have
        // to settle from the inside out before positions can be right.
        Fit(column);

        UiRect Row(string name)
        {
            var r = new Node(name, column.Node).Rect!;
            var g = r.Node.Add<HorizontalLayoutGroup>();
            g.Spacing = 4; g.ControlChildWidth = g.ControlChildHeight = true;
            g.ChildForceExpandWidth = g.ChildForceExpandHeight = false;
            Fit(r);
            return r;
        }
        var row1 = Row("row1");
        var a = Item(row1, "a", 1, 1, 30, 20);
        var b = Item(row1, "b", 1, 1, 40, 50);
        var row2 = Row("row2");
        var c = Item(row2, "c", 1, 1, 100, 10);

        LayoutSystem.ForceAll();
        // Width is the wider row plus padding, 100 + 10 (the first row needs 30+4+40 = 74). Height
        // is 5 + 50 + 10 + 10 + 5 = 80.
        Assert.Equal(new Vector2(110, 80), column.Size);
        Assert.Equal("5,5,74,50", Placement(column, row1));
        Assert.Equal("5,65,100,10", Placement(column, row2));
        Assert.Equal("5,5,30,20", Placement(column, a));
        Assert.Equal("39,5,40,50", Placement(column, b));
        // The column hangs from the canvas top at 1080. The second row begins 65 below it and is
        // 10 high, so its bottom edge is 75 below.
        Assert.Equal(new RectF(5, 1080 - 75, 100, 10), c.WorldBounds);

        // A deep change also settles in one pass, and a second pass changes nothing.
        c.Node.Get<LayoutElement>()!.PreferredHeight = 30;
        LayoutSystem.ForceAll();
        var settled = string.Join(";", new[] { row1, row2, a, b, c }.Select(r => Placement(column, r)));
        // The second row grew from 10 to 30, and the change travels through two levels of fitters:
        // 80 + 20 = 100.
        Assert.Equal(new Vector2(110, 100), column.Size);
        LayoutSystem.ForceAll();
        Assert.Equal(settled, string.Join(";", new[] { row1, row2, a, b, c }.Select(r => Placement(column, r))));
    }

    static SizeFitter Fit(UiRect r, FitMode h = FitMode.PreferredSize, FitMode v = FitMode.PreferredSize)
    {
        var f = r.Node.Add<SizeFitter>();
        f.HorizontalFit = h; f.VerticalFit = v;
        return f;
    }

    [Fact]
    public void HeightsAreMeasuredAtTheWidthsTheLayoutGave()
    {
        var column = Box(_canvas, "column", 10, 10);
        var g = column.Node.Add<VerticalLayoutGroup>();
        // Controlling both axes lets the group set the text's width first and then ask for a
        // height at that width.
        g.ControlChildWidth = g.ControlChildHeight = true;
        g.ChildForceExpandHeight = false;
        // The fitter leaves the width alone and takes only the height from the content, so the 100
        // assigned next survives the pass.
        Fit(column, FitMode.Unconstrained);
        column.SizeDelta = new Vector2(100, 10);
        var text = new Node("text", column.Node).Rect!;
        text.SizeDelta = new Vector2(1000, 0);   // measured at this width it would be one line
        // Added as a ready instance so that its text width is set before any layout asks for it.
        text.Node.AddComponent(new WrappingStandIn { TextWidth = 250 });
        LayoutSystem.ForceAll();
        Assert.Equal(new Vector2(100, 60), text.Size);   // three lines at width 100
        // The column follows the height measured at the final width. Measuring at the initial 1000
        // would have given 20.
        Assert.Equal(60, column.Height);
    }

    [Fact]
    public void MinSizeFitUsesTheMinimum()
    {
        var r = Box(_canvas, "r", 10, 10);
        r.Node.Add<LayoutElement>().Min(33, 44).Preferred(100, 100);
        // Each axis follows its own mode: the width takes the minimum 33 although 100 is
        // preferred, and the height takes the preferred 100 although 44 would do.
        Fit(r, FitMode.MinSize, FitMode.PreferredSize);
        LayoutSystem.ForceAll();
        Assert.Equal(new Vector2(33, 100), r.Size);
    }

    [Fact]
    public void TheFramePassReactsToChangesButLeavesAHandMovedChildAlone()
    {
        var row = Box(_canvas, "row", 300, 40);
        var g = row.Node.Add<HorizontalLayoutGroup>();
        g.ChildForceExpandWidth = false;
        var a = Item(row, "a", 10, 10, -1, -1);
        var b = Item(row, "b", 20, 10, -1, -1);
        var c = Item(row, "c", 30, 10, -1, -1);
        string Xs() => string.Join(",", new[] { a, b, c }.Select(k => Placement(row, k).Split(',')[0]));
        // No forced pass here: the ordinary frame step has to notice the new row by itself.
        _host.Step();
        Assert.Equal("0,10,30", Xs());

        // Dragged by hand: nothing the layout depends on changed, so it stays put.
        b.AnchoredX += 37;
        _host.Step(3);
        // The dragged child moved from 10 to 47, and three frames did not pull it back or shift
        // its neighbours.
        Assert.Equal("0,47,30", Xs());

        // Reordering children lays the row out again.
        a.Node.SiblingIndex = 2;
        _host.Step();
        // The order is now b, c, a, with widths 20, 30 and 10, so they start at 0, 20 and 50; the
        // hand-moved offset is gone.
        Assert.Equal("50,0,20", Xs());

        // So do a child going inactive, a child changing size, and the group's own settings.
        b.Node.SetActive(false);
        _host.Step();
        string X(UiRect k) => Placement(row, k).Split(',')[0];
        // With b out, c starts at 0 and a follows its 30 units.
        Assert.Equal("0,30", X(c) + "," + X(a));
        c.SizeDelta = new Vector2(5, 10);
        _host.Step();
        Assert.Equal("5", X(a));
        g.Padding = new LayoutPadding(100, 0, 0, 0);
        _host.Step();
        Assert.Equal("100,105", X(c) + "," + X(a));
    }

    [Fact]
    public void SwitchingAGroupOffLeavesChildrenAndSizeWhereTheyWere()
    {
        var row = new Node("row", _canvas.Node).Rect!;
        row.AnchoredPosition = new Vector2(500, 500);   // pivot in the middle: a collapsing size would move the children
        var g = row.Node.Add<HorizontalLayoutGroup>();
        g.ControlChildWidth = g.ControlChildHeight = true;
        g.ChildForceExpandWidth = g.ChildForceExpandHeight = false;
        Fit(row);
        var kids = new[] { Item(row, "a", 1, 1, 30, 20), Item(row, "b", 1, 1, 40, 20) };
        LayoutSystem.ForceAll();
        var before = kids.Select(k => k.WorldBounds).ToArray();
        // The fitted size at this point is 30 + 40 = 70 by 20, which must survive the changes made
        // while the group is off.
        var size = row.Size;

        // The fitter stays enabled with no group to supply a size; it must keep the last size, not
        // collapse the row to zero. The reorder, the new preference and the extra child would each
        // alter a live layout.
        g.Enabled = false;
        kids[0].Node.SiblingIndex = 1;
        kids[0].Node.Get<LayoutElement>()!.PreferredWidth = 90;
        Item(row, "late", 1, 1, 50, 50);
        // Both routes are tried, the frame pass and the forced one, since either could disturb the
        // children.
        _host.Step(2);
        LayoutSystem.ForceAll();
        Assert.Equal(size, row.Size);
        Assert.Equal(before, kids.Select(k => k.WorldBounds).ToArray());

        g.Enabled = true;   // back on: it arranges the current children again
        LayoutSystem.ForceAll();
        // The changes made while it was off now count: b 40, a 90 and the late child 50 wide, with
        // the tallest at 50.
        Assert.Equal(new Vector2(40 + 90 + 50, 50), row.Size);
    }

    [Fact]
    public void CopiesOfAGroupKeepTheirOwnBookkeeping()
    {
        var row = Box(_canvas, "row", 300, 40);
        row.Node.Add<HorizontalLayoutGroup>().ChildForceExpandWidth = false;
        var a = Item(row, "a", 10, 10, -1, -1);
        Item(row, "b", 20, 10, -1, -1);
        _host.Step();
        var copy = row.Node.CopyUnder(_canvas.Node).Rect!;
        // Resizing a child of the copy must lay out the copy, whose second child then starts at 50
        // instead of 10.
        copy.Node.GetChild(0).Rect!.SizeDelta = new Vector2(50, 10);
        _host.Step();
        Assert.Equal("50", Placement(copy, copy.Node.GetChild(1).Rect!).Split(',')[0]);

        // Both groups now sit still: a child moved by hand in either stays where it was put.
        a.AnchoredX += 7;
        var copied = copy.Node.GetChild(1).Rect!;
        copied.AnchoredX += 9;
        // Were change tracking shared between the two groups, each could keep seeing the other's
        // state as a change and undo the drags. The results are 0 + 7 and 50 + 9.
        _host.Step(3);
        Assert.Equal("7", Placement(row, a).Split(',')[0]);
        Assert.Equal("59", Placement(copy, copied).Split(',')[0]);
    }
}

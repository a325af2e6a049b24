using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Bench;

/// <summary>
/// The layout pass of a canvas of 500 elements headless: 5 panels (columns sized to their content), each with
/// 9 rows of 9 items and a 9-cell grid; 100 of the items stand in for texts (a preferred size like a label's).
/// Prints the pass when nothing changed (the usual frame), when one text changes every frame, and when every
/// group is forced to arrange again.
/// </summary>
public static class LayoutBench
{
    public static void Run()
    {
        var engine = new Engine(new Log { ToStderr = false }, HeadlessHost.DefaultOptions);
        var canvas = new Node("Canvas", ui: true).Rect!;
        canvas.AnchorMin = canvas.AnchorMax = canvas.Pivot = Vector2.Zero;
        canvas.SizeDelta = new Vector2(1920, 1080);
        var texts = new List<LayoutElement>();
        var groups = new List<LayoutGroup>();
        int elements = 1;

        for (int p = 0; p < 5; p++)
        {
            var panel = new Node("panel" + p, canvas.Node).Rect!;
            panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(0, 1);
            panel.AnchoredPosition = new Vector2(p * 380, 0);
            var column = panel.Node.Add<VerticalLayoutGroup>();
            column.Padding = LayoutPadding.All(8); column.Spacing = 6;
            column.ControlChildWidth = column.ControlChildHeight = true;
            column.ChildForceExpandHeight = false;
            // The panel is given no size here: the fitter takes it from the column's preferred
            // size, so a text's new width can travel through row and column to the panel.
            var fit = panel.Node.Add<SizeFitter>();
            fit.HorizontalFit = fit.VerticalFit = FitMode.PreferredSize;
            groups.Add(column);
            elements++;
            for (int r = 0; r < 9; r++)
            {
                var row = new Node("row" + r, panel.Node).Rect!;
                var h = row.Node.Add<HorizontalLayoutGroup>();
                h.Spacing = 4; h.ControlChildWidth = h.ControlChildHeight = true;
                h.ChildForceExpandWidth = false; h.ChildAlignment = ChildAlignment.MiddleLeft;
                groups.Add(h);
                elements++;
                for (int i = 0; i < 9; i++)
                {
                    var item = new Node("item" + i, row.Node).Rect!;
                    var le = item.Node.Add<LayoutElement>();
                    // Every fourth item counts as text, 21 of a panel's 81; four panels give 84,
                    // and the cap of 100 stops the fifth at 16.
                    bool text = texts.Count < 100 && (r * 9 + i) % 4 == 0;
                    le.Preferred(text ? 60 + i * 3 : 32, text ? 28 : 32);
                    if (text) texts.Add(le);
                    elements++;
                }
            }
            var gridNode = new Node("grid", panel.Node).Rect!;
            var grid = gridNode.Node.Add<GridLayoutGroup>();
            grid.CellSize = new Vector2(40, 40); grid.Constraint = GridConstraint.FixedColumnCount; grid.ConstraintCount = 3;
            groups.Add(grid);
            elements++;
            // A full panel adds 1 + 90 + 1 + 9 = 101 elements, so the fifth reaches 497 at its
            // grid and gets only 3 cells, making 500.
            for (int i = 0; i < 9 && elements < 500; i++) { _ = new Node("cell" + i, gridNode.Node); elements++; }
        }
        while (elements < 500) { _ = new Node("extra" + elements, canvas.Node); elements++; }

        double Measure(int frames, Action? change) => BenchTiming.MsPerStep(200, frames, LayoutSystem.ForceAll, change);

        int k = 0;
        double steady = Measure(5000, null);
        // Built widths run from 60 to 84 in steps of 3 and miss 70, so a text goes to 70 on its
        // first turn and 71 on its next; each turn is a real change.
        double oneText = Measure(2000, () => { var t = texts[k++ % texts.Count]; t.PreferredWidth = t.PreferredWidth == 70 ? 71 : 70; });
        double full = Measure(1000, () => { foreach (var g in groups) g.SetDirty(); });

        static string F(double v) => BenchTiming.Ms(v);
        Console.WriteLine($"layout_elements: {elements} count");
        Console.WriteLine($"layout_texts: {texts.Count} count");
        Console.WriteLine($"layout_ms_per_frame: {F(steady)} ms");
        Console.WriteLine($"layout_one_text_changed_ms_per_frame: {F(oneText)} ms");
        Console.WriteLine($"layout_all_groups_rearranged_ms_per_frame: {F(full)} ms");
    }
}

/*
 * Times whole HeadlessHost steps over a 500-element interface and reports milliseconds and
 * allocated bytes for four kinds of frame. Run builds the tree, keeping the labels in texts and
 * the panels' CanvasGroups in groups, and steps the host a few times so that the first layout is
 * not measured. Measure then pairs a step with a callback that edits those lists. The cases share
 * the tree and the counter k, and each leaves its edits behind, so the unchanged case has to come
 * first; the fade comes last because it leaves the panels at whatever alpha it reached.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Bench;

/// <summary>
/// A whole interface frame headless (input, layout, draw-list building) for a canvas of 500 elements:
/// 5 panels laid out by vertical groups, each with 9 rows of 9 cells in horizontal groups and a grid; the
/// cells are sliced images, 100 of them text labels. Prints the usual frame (nothing changes), a frame in
/// which one text changes, one in which every text changes, and one in which every panel fades.
/// </summary>
public static class UiBench
{
    public static void Run()
    {
        var host = new HeadlessHost();
        var canvas = Canvas.CreateRoot("Bench");
        var rounded = Pictures.RoundedRect(48, 48, 16, Color.White);
        var texts = new List<TextLabel>();
        var groups = new List<CanvasGroup>();
        int elements = 1;

        for (int p = 0; p < 5; p++)
        {
            var panel = new Node("panel" + p, canvas.Node).Add<Image>();
            panel.Picture = rounded; panel.Mode = ImageMode.Sliced;
            var pr = panel.Rect!;
            pr.AnchorMin = pr.AnchorMax = pr.Pivot = new Vector2(0, 1);
            pr.AnchoredPosition = new Vector2(20 + p * 380, -20);
            pr.SizeDelta = new Vector2(370, 1040);
            groups.Add(panel.Node.Add<CanvasGroup>());
            var column = panel.Node.Add<VerticalLayoutGroup>();
            column.Padding = LayoutPadding.All(8); column.Spacing = 6;
            column.ControlChildWidth = column.ControlChildHeight = true;
            column.ChildForceExpandHeight = false;
            elements++;
            for (int r = 0; r < 9; r++)
            {
                var row = new Node("row" + r, panel.Node);
                var h = row.Add<HorizontalLayoutGroup>();
                h.Spacing = 4; h.ControlChildWidth = h.ControlChildHeight = true;
                // Nine rows of 80, the grid's 130, nine gaps of 6 and 16 of padding make 920,
                // which fits the panel's 1040; with force-expand off the rest stays empty.
                row.Add<LayoutElement>().PreferredHeight = 80;
                elements++;
                for (int i = 0; i < 9; i++)
                {
                    var cell = new Node("cell" + i, row);
                    // The running index r * 9 + i picks 21 labels per panel until the cap: 84
                    // after four panels, then 16 in the fifth.
                    bool text = texts.Count < 100 && (r * 9 + i) % 4 == 0;
                    if (text)
                    {
                        var l = cell.Add<TextLabel>();
                        l.Text = $"Palabra {texts.Count}";
                        l.FontSize = 24;
                        l.Alignment = TextAnchor.MiddleCenter;
                        texts.Add(l);
                    }
                    else
                    {
                        var img = cell.Add<Image>();
                        img.Picture = rounded; img.Mode = ImageMode.Sliced;
                        img.Color = Color.FromBytes(95, 183, 178);
                    }
                    elements++;
                }
            }
            var grid = new Node("grid", panel.Node).Add<GridLayoutGroup>();
            grid.CellSize = new Vector2(40, 40); grid.Constraint = GridConstraint.FixedColumnCount; grid.ConstraintCount = 3;
            grid.Node.Add<LayoutElement>().PreferredHeight = 130;
            elements++;
            // The canvas and four panels of 101 elements make 405; the fifth reaches 497 at its
            // grid, so this limit leaves it 3 cells and the loop after has nothing to add.
            for (int i = 0; i < 9 && elements < 500; i++) { new Node("g" + i, grid.Node).Add<Image>().Picture = rounded; elements++; }
        }
        while (elements < 500) { new Node("extra" + elements, canvas.Node).Add<Image>(); elements++; }

        host.Step(5);
        // Read after the steps, because running frames is what fills the draw list.
        int quads = host.Engine.DrawList.Count;

        (double Ms, double Bytes) Measure(int frames, Action? change) => BenchTiming.MsAndBytesPerStep(100, frames, () => host.Step(), change);

        int k = 0;
        var (steady, steadyBytes) = Measure(2000, null);
        // Adds or drops a trailing '!', so the text differs each time: "Palabra 7" becomes
        // "Palabra 7!" and, 100 calls later, goes back.
        var (oneText, oneTextBytes) = Measure(1000, () => { var t = texts[k++ % texts.Count]; t.Text = t.Text.EndsWith('!') ? t.Text[..^1] : t.Text + "!"; });
        // k grows before each pass, so the labels get a text unlike the one from the pass before.
        var (allTexts, allTextsBytes) = Measure(200, () => { k++; foreach (var t in texts) t.Text = "Palabra " + k; });
        // The sine keeps alpha between 0 and 1 and repeats about every 63 calls (2 pi / 0.1), so
        // the panels get a new value each frame.
        var (fading, fadingBytes) = Measure(1000, () => { k++; foreach (var g in groups) g.Alpha = 0.5f + 0.5f * MathF.Sin(k * 0.1f); });

        static string F(double v) => BenchTiming.Ms(v);
        Console.WriteLine($"ui_elements: {elements} count");
        Console.WriteLine($"ui_texts: {texts.Count} count");
        Console.WriteLine($"ui_quads: {quads} count");
        Console.WriteLine($"ui_ms_per_frame: {F(steady)} ms");
        Console.WriteLine($"ui_one_text_changed_ms_per_frame: {F(oneText)} ms");
        Console.WriteLine($"ui_all_texts_changed_ms_per_frame: {F(allTexts)} ms");
        Console.WriteLine($"ui_all_panels_fading_ms_per_frame: {F(fading)} ms");
        // What changes is made by the bench itself (new strings); the frame's own part is the rest.
        static string B(double v) => BenchTiming.Bytes(v);
        Console.WriteLine($"ui_allocated_per_frame: {B(steadyBytes)} bytes");
        Console.WriteLine($"ui_one_text_changed_allocated_per_frame: {B(oneTextBytes)} bytes");
        Console.WriteLine($"ui_all_texts_changed_allocated_per_frame: {B(allTextsBytes)} bytes");
        Console.WriteLine($"ui_all_panels_fading_allocated_per_frame: {B(fadingBytes)} bytes");
    }
}

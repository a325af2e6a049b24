/*
 * Exercises a set of static helpers: random draws and shuffles, text and array helpers, screen
 * rectangles, timed movements, and shortcuts for widgets. Random helpers are tested either with
 * inputs that leave one possible answer or by counting thousands of seeded draws and comparing the
 * counts with a fair draw. Whatever depends on frames, such as layout, routines and delayed
 * removal, moves on when the test steps the headless host, so an assertion before a step and one
 * after it check different moments.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests.Services;

public class UtilsTests
{
    /// <summary>
    /// A new host comes with each test case, since xUnit builds a new instance for it.
    /// </summary>
    readonly HeadlessHost _host = new();

    /// <summary>
    /// The excluded values leave exactly one of 0 to max - 1 free, which makes a random result
    /// predictable: with max 3 and {0, 2} taken, just 1 remains. Fifty draws make a forbidden value
    /// very unlikely to slip by.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 2 }, 1)]
    [InlineData(5, new[] { 0, 1, 2, 3 }, 4)]
    [InlineData(1, new int[0], 0)]
    public void GetRandomNeverReturnsAnExcludedValue(int max, int[] without, int only)
    {
        for (int i = 0; i < 50; i++) Assert.Equal(only, Utils.GetRandom(max, without));
    }

    [Fact]
    public void GetRandomWithNothingFreeReturnsInsteadOfDrawingForever()
    {
        // 0 comes back although it is in the excluded list, so this result does not tell a caller
        // that 0 was free.
        Assert.Equal(0, Utils.GetRandom(2, new[] { 0, 1 }));
    }

    /// <summary>Pearson's statistic of the orders seen against all n! orders equally likely; every order must be seen.</summary>
    static double ChiSquare(Dictionary<string, int> seen, int n, int trials)
    {
        // The product 1 * 1 * 2 * 3 gives 6 orders for n = 3, so 12000 trials expect 2000 of each.
        int orders = Enumerable.Range(1, n).Aggregate(1, (a, b) => a * b);
        // An order that never came up has no entry in the dictionary and would add nothing to the
        // sum below, so the count is checked first.
        Assert.Equal(orders, seen.Count);
        double expected = trials / (double)orders;
        return seen.Values.Sum(c => (c - expected) * (c - expected) / expected);
    }

    // Over n! orders the statistic of a fair draw stays near n! - 1; the limits below are far beyond chance
    // for these seeds, and far below what the old draws gave (hundreds: the first element stayed first
    // nearly half of the time with three).
    [Theory]
    [InlineData(3, 30.0)]
    [InlineData(4, 60.0)]
    public void ShuffleDrawsEveryOrderEquallyOften(int n, double limit)
    {
        const int trials = 12000;
        // The fixed seed makes the run repeatable, so the limit cannot be passed by bad luck on
        // one run. Arrays and lists draw in turn from the same generator; changing the order of
        // the calls changes both tallies.
        Game.Random.Seed(7);
        var arrays = new Dictionary<string, int>();
        var lists = new Dictionary<string, int>();
        for (int t = 0; t < trials; t++)
        {
            var a = Enumerable.Range(0, n).ToArray();
            Utils.Shuffle(a);
            // Sorted again, the array must hold the same numbers: a shuffle that lost or doubled
            // one would fail here before it is counted.
            Assert.Equal(Enumerable.Range(0, n), a.Order());
            arrays[string.Join(",", a)] = arrays.GetValueOrDefault(string.Join(",", a)) + 1;
            var l = Enumerable.Range(0, n).ToList();
            Utils.Shuffle(l);
            lists[string.Join(",", l)] = lists.GetValueOrDefault(string.Join(",", l)) + 1;
        }
        Assert.InRange(ChiSquare(arrays, n, trials), 0, limit);
        Assert.InRange(ChiSquare(lists, n, trials), 0, limit);
    }

    [Theory]
    [InlineData(3, 30.0)]
    [InlineData(4, 60.0)]
    public void ChoicesSortedOneAfterAnotherComeInEveryOrderEquallyOften(int n, double limit)
    {
        const int trials = 12000;
        Game.Random.Seed(11);
        var orders = new Dictionary<string, int>();
        int rightOnTop = 0;
        for (int t = 0; t < trials; t++)
        {
            // As the questions do: the right answer first, each answer moved once, in order.
            var answers = new Node("Answers");
            var buttons = Enumerable.Range(0, n).Select(i => new Node(i.ToString(System.Globalization.CultureInfo.InvariantCulture), answers)).ToArray();
            // The loop runs over the array and not over the node's children, because Sort changes
            // the order of the children while it goes on.
            foreach (var b in buttons) Utils.Sort(b);
            string order = string.Join(",", answers.Children.Select(c => c.Name));
            orders[order] = orders.GetValueOrDefault(order) + 1;
            if (answers.GetChild(0).Name == "0") rightOnTop++;
            answers.Destroy();
            if (t % 500 == 499) _host.Step(); // the scene lets the rows go: thousands left standing slow every collection
        }
        Assert.InRange(ChiSquare(orders, n, trials), 0, limit);
        // With three choices the share must lie between 0.313 and 0.353. Chance alone spreads it
        // by about 0.004 over 12000 trials, so 0.02 is a wide margin. This checks the case that
        // matters to a learner: the right answer must not favour the top.
        Assert.InRange(rightOnTop / (double)trials, 1.0 / n - 0.02, 1.0 / n + 0.02);
    }

    [Fact]
    public void ASortedRowOfChoicesKeepsItsOtherSiblingsAndItsCaptionsShareOneSize()
    {
        var row = Canvas.CreateRoot("Row").Node;
        var words = new[] { "zapatos", "sol", "ensucié" }.Select(w =>
        {
            var chip = row.Chip(w, Style.Teal, caption: new Vector4(24, 20, 24, 12)).Size(260, Style.ButtonHeight);
            chip.Caption().Text = w;
            return chip.Node;
        }).ToArray();
        _host.Step();
        foreach (var w in words) Utils.Sort(w);
        Assert.Equal(3, row.ChildCount);
        var captions = words.Select(w => w.GetInChildren<TextLabel>()!).ToArray();
        // Two missing groups would also count as the same reference, so the first is checked for
        // null before the comparison.
        Assert.NotNull(captions[0].FitGroup);
        Assert.All(captions, c => Assert.Same(captions[0].FitGroup, c.FitGroup));
        _host.Step();
        // ChosenSize is a result of layout, hence the step before it. The words run from three to
        // seven letters, so sizes fitted separately could differ.
        Assert.Single(captions.Select(c => c.ChosenSize).Distinct());

        // A lone element sorted once in a frame may go to any place among its siblings.
        var places = new HashSet<int>();
        for (int i = 0; i < 200; i++) { Utils.Sort(words[0]); places.Add(words[0].SiblingIndex); _host.Step(); }
        // Three siblings give the indexes 0, 1 and 2. With fair draws, missing one of them in 200
        // tries is practically impossible.
        Assert.Equal(3, places.Count);
    }

    /// <summary>
    /// The first part holds the elements before the index. An index past the end is held to the
    /// length: 7 on three elements gives 3 and 0, without an exception.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 2, 3)]
    [InlineData(5, 0, 0, 5)]
    [InlineData(3, 7, 3, 0)]
    public void SplitCutsAtTheIndex(int n, int index, int first, int second)
    {
        Utils.Split(Enumerable.Range(0, n).ToArray(), index, out var a, out var b);
        Assert.Equal(first, a.Length);
        Assert.Equal(second, b.Length);
        Assert.Equal(Enumerable.Range(0, n), a.Concat(b));
    }

    /// <summary>
    /// The numeric address passes although one of its parts is the single digit 1, so the demand
    /// for longer labels does not reach it. Null and empty text give false and do not throw.
    /// </summary>
    [Theory]
    [InlineData("ana@correo.pe", true)]
    [InlineData("a@bb.co", true)]
    [InlineData("a@b.co", false)]         // a one-letter domain label is not enough
    [InlineData("ana.maria@escuela.edu.pe", true)]
    [InlineData("ana@192.168.1.20", true)]
    [InlineData("ana@correo.peruu", false)]   // a last label of five letters
    [InlineData("ana maria@correo.pe", false)]
    [InlineData("rosa@escuela.pe\n", false)]  // a pasted line break is not part of an address
    [InlineData("anacorreo.pe", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsEmailFollowsThePattern(string? email, bool ok) => Assert.Equal(ok, Utils.IsEmail(email));

    [Fact]
    public void TextHelpers()
    {
        // Index 1 lies past the end of a one-element array and gives empty text instead of an
        // exception.
        Assert.Equal("", Utils.GetText(new[] { "a" }, 1));
        Assert.Equal("a", Utils.GetText(new[] { "a" }, 0));
        Assert.Equal("ola", Utils.RestFirstChar("hola"));
        // The letter is outside ASCII on purpose: capitals must work for ñ too.
        Assert.Equal("Ñandú", Utils.FirstLetterToUpperCaseOrConvertNullToEmptyString("ñandú"));
        Assert.Equal("", Utils.FirstLetterToUpperCaseOrConvertNullToEmptyString(null));
        Assert.True(Utils.IsPair(-4));
        Assert.Equal(7, Utils.EnumLenght<DayOfWeek>());
        // The direction is random but its length is not: a unit vector, compared to four decimals.
        Assert.Equal(1, Utils.RandomDirection().Length(), 4);
    }

    /// <summary>
    /// With anchors and pivot at zero, x and y place the box's origin corner measured from the
    /// parent's, so the numbers in the test can be read as edges.
    /// </summary>
    static UiRect Box(Node parent, float x, float y, float w, float h)
    {
        var r = new Node("box", parent).Rect!;
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new(x, y);
        r.SizeDelta = new(w, h);
        return r;
    }

    [Fact]
    public void ScreenCoordinatesAndOverlapsUseNormalisedCorners()
    {
        var root = new Node("root", ui: true).Rect!;
        root.AnchorMin = root.AnchorMax = root.Pivot = Vector2.Zero;
        root.SizeDelta = new(1920, 1080);
        var a = Box(root.Node, 10.4f, 20.6f, 100, 50);
        // The box runs from 10.4 to 110.4 and from 20.6 to 70.6. The expected values fit lower
        // edges rounded up and upper edges rounded down: 11 to 110 is 99 wide, 21 to 70 is 49
        // high.
        Assert.Equal(new RectF(11, 21, 99, 49), Utils.GetScreenCoordinates(a));
        // It starts at 111 while the first box ends at 110, so they share no area. The next box
        // starts at 100 and 60 and does reach inside.
        var touching = Box(root.Node, 111, 21, 50, 50);
        Assert.False(Utils.Overlaps(a, touching));
        var b = Box(root.Node, 100, 60, 50, 50);
        Assert.True(Utils.Overlaps(a, b));
        // Past a quarter turn the corners swap places; the element must still overlap what lies under it.
        var sticker = Box(root.Node, 500, 500, 100, 100);
        // Moving the pivot to the middle puts the centre at (500, 500), and the turn happens
        // around it. At 170 degrees the sticker covers about 442 to 558 both ways, well inside the
        // page's 400 to 700.
        sticker.Pivot = new(0.5f, 0.5f);
        sticker.LocalEulerAngles = new Vector3(0, 0, 170);
        var page = Box(root.Node, 400, 400, 300, 300);
        Assert.True(Utils.Overlaps(sticker, page));
        Assert.True(Utils.GetScreenCoordinates(sticker).Width > 0);
    }

    [Fact]
    public void MoveLandsOnTargetAndSpinAppearEndsUpright()
    {
        var owner = new Node("o", ui: true).Add<Probe>();
        var t = new Node("t", ui: true).Rect!;
        owner.StartRoutine(Utils.Move(t, new Vector3(100, 0, 0), 0));
        Assert.Equal(100, t.Position.X, 3); // total time 0: the first step lands
        owner.StartRoutine(Utils.SpinAppear(t, 4, 1.5f));
        // No frame has passed yet: starting the routine already runs its first step, so the
        // element does not show at full size for a moment.
        Assert.Equal(0, t.LocalScale.X);
        _host.StepSeconds(0.75f);
        // 0.75 s is half of the 1.5 s, so the scale should be near 0.5.
        Assert.InRange(t.LocalScale.X, 0.45f, 0.55f);
        _host.StepSeconds(1f);
        // 1.75 s have passed by now, more than the whole time. The scale is compared exactly,
        // because the routine must end on 1 and not merely close to it.
        Assert.Equal(1, t.LocalScale.X);
        Assert.Equal(0, t.EulerAngles.Z, 2);
    }

    [Fact]
    public void RemoveAllChildrenWaitsForTheEndOfTheFrame()
    {
        var p = new Node("p");
        for (int i = 0; i < 4; i++) _ = new Node(i.ToString(System.Globalization.CultureInfo.InvariantCulture), p);
        Utils.RemoveAllChildren(p);
        // The children still count until the frame ends, so code that fills the parent again in
        // the same frame finds the old ones there.
        Assert.Equal(4, p.ChildCount);
        _host.Step();
        Assert.Equal(0, p.ChildCount);
    }

    // ---- helpers bound to widgets ----

    [Theory]
    [InlineData(0, true, "uno")]
    [InlineData(2, true, "tres")]
    [InlineData(3, false, "antes")]
    public void SetTextShowsTheSliceOrLeavesTheLabelPastTheEnd(int pos, bool set, string shown)
    {
        var label = new Node("l", ui: true).Add<Vorlek.Platform.Ui.TextLabel>();
        // The earlier text shows whether a refused call left the label alone. Position 3 equals
        // the length of the array and is the first one refused.
        label.Text = "antes";
        Assert.Equal(set, Utils.SetText(label, new[] { "uno", "dos", "tres" }, pos));
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void BestFitSizeIsTheSizeTheLastLayoutChose()
    {
        var canvas = Vorlek.Platform.Ui.Canvas.CreateRoot("c").Node;
        var label = new Node("l", canvas).Add<Vorlek.Platform.Ui.TextLabel>();
        label.Rect!.SizeDelta = new Vector2(200, 60);
        label.BestFit = true; label.MinSize = 10; label.MaxSize = 80;
        label.Text = "una frase bastante larga para esta caja";
        _host.Step();
        int chosen = Utils.BestFitSize(label);
        // The upper bound of 40 is half of MaxSize, so it shows that the sentence was really
        // shrunk to fit the 200 by 60 box.
        Assert.InRange(chosen, 10, 40);
        Assert.Equal(label.ChosenSize, chosen);
    }

    [Fact]
    public void FilledIsTrueOnceTheFieldHoldsText()
    {
        var canvas = Vorlek.Platform.Ui.Canvas.CreateRoot("c").Node;
        var field = Vorlek.Platform.Ui.InputField.Create(canvas);
        Assert.False(Utils.Filled(field));
        field.Text = "a";
        Assert.True(Utils.Filled(field));
    }

    [Fact]
    public void TextureToSpriteCopiesTheWholePictureAroundItsCentre()
    {
        Assert.Null(Utils.TextureToSprite(null));
        // A pivot of zero differs from the expected centre, so a pivot copied from the source
        // would be noticed. Unequal sides do the same for a swapped width and height.
        var texture = new Picture(3, 2) { Pivot = Vector2.Zero };
        texture.SetPixel(2, 1, Color.White);
        var sprite = Utils.TextureToSprite(texture)!;
        Assert.Equal((3, 2), (sprite.Width, sprite.Height));
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(texture.Pixels, sprite.Pixels);
        texture.SetPixel(0, 0, Color.White);
        Assert.NotEqual(texture.Pixels, sprite.Pixels); // later strokes do not reach it
    }

    [Fact]
    public void ButtonsGrowBackBeforeTheyCanBePressedAndShrinkAfterTheyCannot()
    {
        var canvas = Vorlek.Platform.Ui.Canvas.CreateRoot("c").Node;
        var button = new Node("b", canvas).Add<Vorlek.Platform.Ui.Button>();
        bool gone = false;
        Utils.DisappearButton(button, () => gone = true);
        // The button is blocked at once, before it has shrunk, so a second press during the
        // movement does not count. The callback comes between 0.45 and 0.55 s, and the node stays
        // active at scale zero, ready to be shown again.
        Assert.False(button.Interactable);
        _host.StepSeconds(0.45f);
        Assert.False(gone);
        _host.StepSeconds(0.1f);
        Assert.True(gone);
        Assert.Equal(0, button.Transform.LocalScale.X, 3);
        Assert.True(button.Node.ActiveSelf);

        Utils.AppearButton(button);
        _host.StepSeconds(0.45f);
        // Still growing at 0.45 s and so still blocked; it may be pressed once the movement has
        // ended.
        Assert.False(button.Interactable);
        _host.StepSeconds(0.1f);
        Assert.True(button.Interactable);
        Assert.Equal(1, button.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Routines are started on a behaviour, and this empty one gives the movement test something to
    /// start them on.
    /// </summary>
    sealed class Probe : Behaviour { }
}

using System.Numerics;
using Vorlek.Platform;

namespace Vorlek.Tests.Services;

public class UtilsTests
{
    readonly HeadlessHost _host = new();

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
        Assert.Equal(0, Utils.GetRandom(2, new[] { 0, 1 }));
    }

    [Fact]
    public void ShuffleKeepsTheElementsAndDrawsOverTheWholeRange()
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < 400; i++)
        {
            var a = new[] { 1, 2, 3 };
            Utils.Shuffle(a);
            Assert.Equal(new[] { 1, 2, 3 }, a.OrderBy(x => x));
            seen.Add(string.Join(",", a));
            var l = new List<int> { 1, 2, 3 };
            Utils.Shuffle(l);
            Assert.Equal(6, l.Sum());
        }
        Assert.Equal(6, seen.Count);
    }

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
        Assert.Equal("", Utils.GetText(new[] { "a" }, 1));
        Assert.Equal("a", Utils.GetText(new[] { "a" }, 0));
        Assert.Equal("ola", Utils.RestFirstChar("hola"));
        Assert.Equal("Ñandú", Utils.FirstLetterToUpperCaseOrConvertNullToEmptyString("ñandú"));
        Assert.Equal("", Utils.FirstLetterToUpperCaseOrConvertNullToEmptyString(null));
        Assert.True(Utils.IsPair(-4));
        Assert.Equal(7, Utils.EnumLenght<DayOfWeek>());
        Assert.Equal(1, Utils.RandomDirection().Length(), 4);
    }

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
        Assert.Equal(new RectF(11, 21, 99, 49), Utils.GetScreenCoordinates(a));
        var touching = Box(root.Node, 111, 21, 50, 50);
        Assert.False(Utils.Overlaps(a, touching));
        var b = Box(root.Node, 100, 60, 50, 50);
        Assert.True(Utils.Overlaps(a, b));
        // Past a quarter turn the corners swap places; the element must still overlap what lies under it.
        var sticker = Box(root.Node, 500, 500, 100, 100);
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
        Assert.Equal(0, t.LocalScale.X);
        _host.StepSeconds(0.75f);
        Assert.InRange(t.LocalScale.X, 0.45f, 0.55f);
        _host.StepSeconds(1f);
        Assert.Equal(1, t.LocalScale.X);
        Assert.Equal(0, t.EulerAngles.Z, 2);
    }

    [Fact]
    public void SortPlacesAmongSiblingsAndRemoveAllChildrenWaitsForTheEndOfTheFrame()
    {
        var p = new Node("p");
        for (int i = 0; i < 4; i++) _ = new Node(i.ToString(System.Globalization.CultureInfo.InvariantCulture), p);
        var places = new HashSet<int>();
        for (int i = 0; i < 200; i++) { Utils.Sort(p.GetChild(0)); places.Add(p.Children.First(c => c.Name == "0").SiblingIndex); }
        Assert.Equal(4, places.Count);
        Utils.RemoveAllChildren(p);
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
        Assert.False(button.Interactable);
        _host.StepSeconds(0.45f);
        Assert.False(gone);
        _host.StepSeconds(0.1f);
        Assert.True(gone);
        Assert.Equal(0, button.Transform.LocalScale.X, 3);
        Assert.True(button.Node.ActiveSelf);

        Utils.AppearButton(button);
        _host.StepSeconds(0.45f);
        Assert.False(button.Interactable);
        _host.StepSeconds(0.1f);
        Assert.True(button.Interactable);
        Assert.Equal(1, button.Transform.LocalScale.X, 3);
    }

    sealed class Probe : Behaviour { }
}

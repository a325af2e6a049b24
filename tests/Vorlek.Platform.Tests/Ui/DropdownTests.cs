/*
 * Drives a dropdown of five options from code and by pointer, and watches its caption, its rows
 * and the indexes it raises. The constructor pins it to 200–680 by 700–796 and steps once before a
 * test starts; clicks at `OnIt` rely on those numbers. `_changes` collects what `ValueChanged`
 * raises, in order.
 */
using System.Numerics;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.Tests.Ui;

public class DropdownTests
{
    readonly UiFixture _f = new();
    readonly Dropdown _d;
    readonly List<int> _changes = new();
    static readonly string[] Languages = { "Castellano", "Quechua Chanka", "Quechua Collao", "Shipibo", "Asháninka" };
    static readonly Vector2 OnIt = new(400, 748);

    public DropdownTests()
    {
        _d = Dropdown.Create(_f.Canvas.Node, Languages);
        var r = _d.Rect!;
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(200, 700);
        r.SizeDelta = new Vector2(480, 96);
        _d.ValueChanged.Add(_changes.Add);
        _f.Host.Step();
    }

    Vector2 RowCentre(int i) => _d.Rows[i].Rect!.WorldBounds.Center;

    [Fact]
    public void SettingTheValueShowsItsCaptionAndOnlyTheNotifyingWayRaises()
    {
        Assert.Equal("Castellano", _d.Caption!.Text);
        _d.SetValueWithoutNotify(3);
        Assert.Equal("Shipibo", _d.Caption.Text);
        Assert.Empty(_changes);
        // The silent call has already made the value 3, so setting it again raises nothing; only 1
        // and the clamped 99, which is index 4, are recorded.
        _d.Value = 3;                    // unchanged: nothing
        _d.Value = 1;
        _d.Value = 99;                   // clamped to the last option
        Assert.Equal(new[] { 1, 4 }, _changes);
        Assert.Equal("Asháninka", _d.Caption.Text);
    }

    [Fact]
    public void ChoosingARowRaisesOnceAndClosesTheList()
    {
        _f.Click(OnIt);
        Assert.True(_d.IsOpen);
        Assert.Equal(5, _d.Rows.Count);
        // Read while the list is open and kept, because the same point is probed after the close
        // to show that no row is left there.
        var row = RowCentre(2);
        _f.Click(row);
        Assert.False(_d.IsOpen);
        Assert.Equal(new[] { 2 }, _changes);
        Assert.Equal("Quechua Collao", _d.Caption!.Text);
        _f.Host.Step();
        Assert.Null(_f.Ui.NodeAt(row));
        Assert.Single(_changes);
    }

    [Fact]
    public void APressOutsideClosesWithoutChoosingOrReachingWhatIsBelow()
    {
        var below = _f.Box("below", 1200, 100, 300, 300);
        var button = below.Node.Add<Button>();
        int clicks = 0;
        button.Clicked.Add(() => clicks++);
        _f.Click(OnIt);
        // This point lies on the button, which would count a click if the press went through the
        // open list.
        _f.Click(new Vector2(1300, 200));
        Assert.False(_d.IsOpen);
        Assert.Empty(_changes);
        Assert.Equal(0, clicks);
        _f.Click(OnIt);
        _f.Click(OnIt);                   // the dropdown itself: also outside the list
        Assert.False(_d.IsOpen);
    }

    [Fact]
    public void TheListDrawsAndTakesHitsOverLaterCanvases()
    {
        var top = Canvas.CreateRoot("Top", sortOrder: 100);
        var cover = new Node("Cover", top.Node).Add<Image>();
        cover.Rect!.Stretch(0, 0, 0, 600);   // the lower part of the screen, where the list opens
        cover.Color = new Color(1, 0, 0);
        // The cover takes no hits, so it tests the drawing order alone.
        cover.RaycastTarget = false;
        _d.Open();
        _f.Host.Step();
        var quads = _f.Host.Engine.DrawList.Quads.ToList();
        int coverAt = quads.FindIndex(q => q.Color == new Color(1, 0, 0));
        // Finds the last textured quad that starts below the dropdown's lower edge at 700,
        // skipping pictures 64 or 48 wide. A search without a match gives −1, which the assertion
        // rejects for the cover and the row alike.
        int rowText = quads.FindLastIndex(q => q.Picture != null && q.P0.Y < 700 && q.Picture.Width != 64 && q.Picture.Width != 48);
        Assert.True(coverAt >= 0 && rowText > coverAt, $"cover {coverAt}, row text {rowText}");
        Assert.Same(_d.Rows[4].Node, _f.Ui.NodeAt(RowCentre(4)));
    }

    [Fact]
    public void ANonInteractableDropdownDoesNotOpenAndLongListsScroll()
    {
        _d.Interactable = false;
        _f.Click(OnIt);
        Assert.False(_d.IsOpen);
        _d.Interactable = true;
        _d.AddOptions(Enumerable.Range(0, 20).Select(i => $"Opción {i}"));
        // Five languages and twenty additions make 25 rows. Index 20 is "Opción 15", too far down
        // to show unless opening the list scrolls to it.
        _d.SetValueWithoutNotify(20);
        _d.Open();
        _f.Host.Step();
        Assert.Equal(25, _d.Rows.Count);
        Assert.NotNull(_d.List!.Node.GetInChildren<ScrollView>());
        // The chosen row is scrolled into the list's view.
        var view = _d.List.Node.GetInChildren<ScrollView>()!.ViewRect.WorldBounds;
        Assert.True(view.Contains(RowCentre(20)));
    }
}

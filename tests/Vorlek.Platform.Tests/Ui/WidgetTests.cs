/*
 * Checks buttons and toggles through simulated pointer input on a headless canvas: who gets
 * called, in which order, and which state and colour result. Helpers place widgets at known spots,
 * so a click at a fixed point reaches a known widget. Listeners write to a list, whose content
 * proves both the calls and their order. Clicks and state changes go through the fixture's host,
 * and the tests that look at drawing read the draw list after a stepped frame.
 */
using System.Numerics;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.Tests.Ui;

public class WidgetTests
{
    readonly UiFixture _f = new();
    static readonly Vector2 Centre = new(50, 50);

    Button MakeButton(out List<string> log, string name = "button", Node? parent = null)
    {
        var b = _f.Box(name, 0, 0, 100, 100, parent).Node.Add<Button>();
        // A lambda cannot capture an out parameter, so the listeners write to a local list that is
        // handed out afterwards.
        var l = new List<string>();
        b.Clicked.Add(() => l.Add("a"));
        b.Clicked.Add(() => l.Add("b"));
        log = l;
        return b;
    }

    [Fact]
    public void ButtonRunsItsListenersOnlyWhileInteractable()
    {
        var button = MakeButton(out var log);
        _f.Click(Centre);
        Assert.Equal(new[] { "a", "b" }, log);
        button.Interactable = false;
        _f.Click(Centre);
        // Calling Click from code is refused in the same way as a pointer click, so the count
        // stays at the 2 entries of the first click.
        button.Click();
        Assert.Equal(2, log.Count);
        button.Interactable = true;
        // Interactable is put back first, so that being inactive is the one thing that can block
        // this click.
        button.Node.SetActive(false);
        _f.Click(Centre);
        Assert.Equal(2, log.Count);
        button.Node.SetActive(true);
        button.Clicked.Clear();
        _f.Click(Centre);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillRun()
    {
        var button = _f.Box("b", 0, 0, 100, 100).Node.Add<Button>();
        int after = 0;
        button.Clicked.Add(() => throw new InvalidOperationException("boom"));
        // The delegate is kept in a variable because Remove has to be given the same one that was
        // added.
        Action counted = () => after++;
        button.Clicked.Add(counted);
        button.Clicked.Add(() => button.Clicked.Remove(counted));   // removal during the call takes effect next time
        _f.Click(Centre);
        _f.Click(Centre);
        // On the first click the exception is logged, the counter runs and is then removed; on the
        // second it is gone, so the total is 1.
        Assert.Equal(1, after);
        Assert.Contains(_f.Host.Engine.Log.Recent, l => l.Text.Contains("boom"));
    }

    [Fact]
    public void NonInteractableGroupDisablesTheButtonsBelowIt()
    {
        var group = new Node("group", _f.Canvas.Node).Add<CanvasGroup>();
        group.Rect!.Stretch();
        var button = MakeButton(out var log, parent: group.Node);
        group.Interactable = false;
        // The button's own Interactable is still true; the group above it makes it unusable and
        // shows it as disabled.
        Assert.False(button.IsUsable);
        Assert.Equal(SelectableState.Disabled, button.State);
        _f.Click(Centre);
        Assert.Empty(log);
        group.Enabled = false;   // a switched-off group has no say
        _f.Click(Centre);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void StateColoursTintTheTargetGraphicWithoutChangingItsColour()
    {
        var button = MakeButton(out _);
        var image = (Image)button.TintTarget!;
        image.Color = new Color(1, 0, 0);
        // With no fade the tint arrives in full on the next frame and can be compared exactly.
        button.Looks = StateColors.Default with { FadeSeconds = 0 };
        _f.MoveTo(Centre);
        Assert.Equal(SelectableState.Highlighted, button.State);
        Assert.Equal(button.Looks.Highlighted, image.StateTint);
        _f.Host.PointerDown();
        _f.Host.Step();
        Assert.Equal(SelectableState.Pressed, button.State);
        // The drawn colour is Color times StateTint: red 1 × 0.78 = 0.78, while Color itself stays
        // pure red.
        Assert.Equal(new Color(0.78f, 0, 0), _f.Drawn.Quads[0].Color);
        _f.Release();
        _f.MoveTo(new Vector2(500, 500));
        Assert.Equal(Color.White, image.StateTint);
        Assert.Equal(new Color(1, 0, 0), image.Color);

        button.Looks = StateColors.Default;   // fades over 0.1 s
        button.Interactable = false;
        // Three frames are less than the fade time, so the tint must still be on its way.
        _f.Host.Step(3);
        Assert.NotEqual(button.Looks.Disabled, image.StateTint);
        _f.Host.StepSeconds(0.1f);
        Assert.Equal(button.Looks.Disabled, image.StateTint);
        Assert.Equal(0.5f, _f.Drawn.Quads[0].Color.A, 4);
    }

    [Fact]
    public void ACopiedButtonStartsWithoutTheOriginalsListeners()
    {
        var button = MakeButton(out var log);
        var copy = button.Node.CopyUnder(_f.Canvas.Node).Get<Button>()!;
        Assert.Equal(0, copy.Clicked.Count);
        Assert.Equal(2, button.Clicked.Count);
        // The copy lies on the same spot as the original, so the original is switched off to let
        // the click reach the copy. An empty log then shows that no listener came along.
        button.Node.SetActive(false);
        _f.Click(Centre);
        Assert.Empty(log);
    }

    (ToggleGroup, Toggle[]) Toggles(bool allowOff, int count = 3)
    {
        var group = new Node("group", _f.Canvas.Node).Add<ToggleGroup>();
        group.Rect!.Stretch();
        group.AllowNone = allowOff;
        var toggles = new Toggle[count];
        for (int i = 0; i < count; i++)
        {
            // Boxes are 100 wide and start 200 apart, so they do not overlap and At(i) gives the
            // middle of box i: 50, 250, 450.
            var box = _f.Box($"t{i}", i * 200, 0, 100, 100, group.Node);
            var mark = _f.Box("mark", 25, 25, 50, 50, box.Node);
            // The mark covers the middle of its box, just where the tests click, so it is left out
            // of hit testing and the box takes the hit.
            mark.RaycastTarget = false;
            toggles[i] = box.Node.Add<Toggle>();
            toggles[i].Mark = mark;
            toggles[i].Group = group;
        }
        return (group, toggles);
    }

    static Vector2 At(int i) => new(i * 200 + 50, 50);

    [Fact]
    public void ToggleGroupKeepsExactlyOneOn()
    {
        var (group, t) = Toggles(allowOff: false);
        var changes = new List<string>();
        // Each listener needs its own copy of the index; capturing i would make them all report
        // its final value.
        for (int i = 0; i < t.Length; i++) { int k = i; t[i].Changed.Add(v => changes.Add($"{k}{(v ? "+" : "-")}")); }
        _f.Host.Step();
        Assert.Equal(t[0], group.Chosen);   // started with none on: the first one is chosen
        _f.Click(At(2));
        Assert.Equal(t[2], group.Chosen);
        Assert.Equal(2, group.ChosenIndex);
        Assert.False(t[0].IsOn);
        // The old toggle reports going off before the new one reports going on. The first "0+" is
        // the group's own choice in the first frame.
        Assert.Equal("0+ 0- 2+", string.Join(" ", changes));
        _f.Click(At(2));   // the one on cannot be clicked off
        Assert.True(t[2].IsOn);
        t[2].IsOn = false;
        // Setting the property from code is held to the same rule as a click: the group may not be
        // left with none on.
        Assert.True(t[2].IsOn);
        // A silent change still moves the choice and turns the other off, but neither toggle tells
        // its listeners.
        t[1].SetSilently(true);
        Assert.Equal(t[1], group.Chosen);
        Assert.False(t[2].IsOn);
        Assert.Equal("0+ 0- 2+", string.Join(" ", changes));
        // Only the mark of the chosen one is drawn: three boxes and one mark.
        Assert.Equal(4, _f.Drawn.Count);
    }

    [Fact]
    public void ToggleGroupThatAllowsSwitchingOffCanEndWithNone()
    {
        var (group, t) = Toggles(allowOff: true);
        _f.Host.Step();
        Assert.Null(group.Chosen);
        _f.Click(At(1));
        _f.Click(At(1));
        Assert.False(group.AnyOn);
        t[0].IsOn = true;
        // Allowing none does not allow two: turning on 2 turns off 0.
        t[2].IsOn = true;
        Assert.Equal(t[2], group.Chosen);
        group.TurnAllOff();
        Assert.Null(group.Chosen);
        t[2].Interactable = false;
        _f.Click(At(2));
        Assert.False(t[2].IsOn);
    }

    [Fact]
    public void ToggleOutsideAGroupFlipsAndAnInactiveOneLeavesItsGroup()
    {
        var (group, t) = Toggles(allowOff: false);
        _f.Host.Step();
        t[1].Node.SetActive(false);
        // An inactive toggle is taken out of the group's list, which leaves 2 of 3.
        Assert.Equal(2, group.Toggles.Count);
        t[1].IsOn = true;   // not in the group while inactive: nothing else changes
        Assert.True(t[0].IsOn);
        t[1].Node.SetActive(true);   // rejoining while on turns the others off
        Assert.Equal(t[1], group.Chosen);
        Assert.False(t[0].IsOn);

        // This toggle has no group, so a second click may turn it off again.
        var single = _f.Box("single", 0, 500, 100, 100).Node.Add<Toggle>();
        _f.Click(new Vector2(50, 550));
        Assert.True(single.IsOn);
        _f.Click(new Vector2(50, 550));
        Assert.False(single.IsOn);
    }
}

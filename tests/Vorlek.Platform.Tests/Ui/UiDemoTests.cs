/*
 * Builds the demo scene at 1280 × 720 and checks that it logs no warnings, draws something, and
 * answers clicks on a button and a toggle.
 */
using System.Numerics;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.Tests.Ui;

public class UiDemoTests
{
    [Fact]
    public void DemoSceneDrawsWithoutErrorsAndItsButtonsAndTogglesRespond()
    {
        var host = new HeadlessHost(screen: new Vector2(1280, 720));
        host.Engine.Scenes.Register("ui demo", UiDemo.Build);
        host.Engine.Scenes.LoadNow("ui demo");
        host.Step(2);
        Assert.DoesNotContain(host.Engine.Log.Recent, l => l.Level >= LogLevel.Warning);
        Assert.True(host.Engine.DrawList.Count > 20);

        var button = host.Engine.Scenes.FindAll<Button>()[1];
        var image = (Image)button.TintTarget!;
        var before = image.Color;
        host.Click(button.Rect!.WorldBounds.Center);
        // Hover and press tints are kept apart from Color, so a change here comes from the
        // button's click listener.
        Assert.NotEqual(before, image.Color);

        var toggles = host.Engine.Scenes.FindAll<Toggle>();
        host.Click(toggles[2].Rect!.WorldBounds.Center);
        // Toggles 0 and 2 must share one group for this to hold.
        Assert.Equal(toggles[2], toggles[0].Group!.Chosen);
    }
}

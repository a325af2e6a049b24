/*
 * Checks the growing dots of Loading on a HeadlessHost, whose clock moves only when a test steps
 * it. One test puts Loading beside a label it made itself, the other instantiates the packaged
 * "Loading" template.
 */
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests.Framework;

public class LoadingTests
{
    [Fact]
    public void DotsGrowEverySecondAndStartAgainPastTenCharacters()
    {
        var host = new HeadlessHost();
        host.FrameTime = 1f / 64f;
        var root = Canvas.CreateRoot("L").Node;
        var label = new Node("Label", root).Add<TextLabel>();
        label.Text = "Espera!"; // 7 characters
        root.Add<Loading>();
        var seen = new List<string>();
        for (int second = 1; second <= 15; second++)
        {
            host.StepSeconds(1);
            seen.Add(label.Text);
        }
        // The seven letters leave room for three dots. The tick that would make eleven characters
        // empties the text instead, caption included, so the second round fits ten dots and is
        // emptied at second 15.
        Assert.Equal(new[]
        {
            "Espera!.", "Espera!..", "Espera!...", "",
            ".", "..", "...", "....", ".....", "......", ".......", "........", ".........", "..........", "",
        }, seen);
    }

    [Fact]
    public void TheTemplateGrowsItsDotsBesideTheCaption()
    {
        var host = new HeadlessHost();
        Vorlek.Templates.PackagedTemplates.RegisterAll(host.Engine.Resources);
        var canvas = Canvas.CreateRoot("C").Node;
        var screen = host.Engine.Resources.Load<Template>("Loading")!.Instantiate(canvas);
        // Two whole seconds have passed, hence two dots; the odd half keeps the check away from a
        // tick.
        host.StepSeconds(2.5f);
        var loading = screen.Get<Loading>()!;
        Assert.Equal("..", loading.Label!.Text);
        Assert.Equal("Dots", loading.Label.Node.Name);
        host.Step(2);
        Assert.DoesNotContain(host.Engine.Log.Recent, l => l.Level == LogLevel.Error);
    }
}

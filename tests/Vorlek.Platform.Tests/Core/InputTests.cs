/*
 * Checks how the headless host's pointer, key and text events reach a behaviour, and how a fixed
 * step affects the clock. Events are sent first and seen in the next Step, where Watcher notes
 * them in a fixed order.
 */
using System.Numerics;

namespace Vorlek.Platform.Tests.Core;

public class InputTests
{
    sealed class Watcher : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void OnFrame()
        {
            var i = Game.Input;
            if (i.PointerWentDown) Seen.Add($"down@{i.PointerPosition.X}");
            if (i.PointerWentUp) Seen.Add("up");
            if (i.KeyWentDown(Key.Escape)) Seen.Add("back");
            if (i.KeyHeld(Key.Right)) Seen.Add("right");
            if (i.Typed.Length > 0) Seen.Add("typed:" + i.Typed);
        }
    }

    [Fact]
    public void EdgesLastOneFrameHeldKeysLastUntilReleased()
    {
        var host = new HeadlessHost();
        var w = new Node("w").Add<Watcher>();
        host.MovePointer(new Vector2(40, 50));
        host.PointerDown();
        host.KeyDown(Key.Escape);
        host.KeyDown(Key.Right);
        host.Type("ñandú ¿Qué? ɨ̈");
        host.Step();
        host.Step();
        host.PointerUp();
        host.KeyUp(Key.Right);
        host.Step();
        // Step one shows everything, step two only the key still held, and step three the pointer
        // release; Right was let go before it, so it is absent.
        Assert.Equal(new[] { "down@40", "back", "right", "typed:ñandú ¿Qué? ɨ̈", "right", "up" }, w.Seen);
        Assert.False(Game.Input.PointerHeld);
    }

    [Fact]
    public void FixedStepOverridesTheMeasuredFrameTime()
    {
        var host = new HeadlessHost();
        host.Engine.Clock.FixedStep = 0.02f;
        host.Step(5, dt: 0.5f);
        // Five steps of 0.02 s make up game time, while real time takes the 0.5 s passed in.
        Assert.Equal(0.1, host.Engine.Clock.Time, 6);
        Assert.Equal(2.5, host.Engine.Clock.RealTime, 6);
    }
}

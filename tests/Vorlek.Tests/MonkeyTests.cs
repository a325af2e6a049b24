using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Services;
using Vorlek.Platform.Ui;
using Vorlek.Scenes;

namespace Vorlek.Tests;

/// <summary>
/// A short random run of every scene: taps, drags, wheel, keys and typing at random places, with a fixed
/// seed so a failure repeats. Any error line fails it. The back key is left out: it only leaves the scene.
/// </summary>
public class MonkeyTests
{
    const int Frames = 600;
    const string Typing = "abcxyz ñÑáéíóúü¿?¡!0123456789@.-_|\u0301\u02BC\uA78C";

    static readonly Key[] Keys =
    [
        Key.Return, Key.Backspace, Key.Delete, Key.Tab, Key.Space, Key.Left, Key.Right, Key.Up, Key.Down,
        Key.Home, Key.End, Key.PageUp, Key.PageDown, Key.A, Key.V, Key.C,
    ];

    // xunit runs the cases of one class one after another: every other scene goes to a class of its own, so
    // that the two halves run side by side.
    public static TheoryData<string> Scenes(int half)
    {
        var scenes = new HeadlessHost().Engine.Scenes;
        GameScenes.Register(scenes);
        var names = new TheoryData<string>();
        for (int i = half; i < scenes.Count; i += 2) names.Add(scenes.NameOf(i));
        return names;
    }

    [Theory]
    [MemberData(nameof(Scenes), 0)]
    public void RandomInputForAFewHundredFramesLogsNoError(string scene) => Run(scene);

    public class OtherHalf
    {
        [Theory]
        [MemberData(nameof(Scenes), 1, MemberType = typeof(MonkeyTests))]
        public void RandomInputForAFewHundredFramesLogsNoError(string scene) => Run(scene);
    }

    static void Run(string scene)
    {
        var host = new HeadlessHost();
        host.Engine.Reachability = new FixedReachability(false); // the sign-in opens at once: nothing is posted
        var errors = new List<string>();
        host.Engine.Log.Written += (level, text) => { if (level == LogLevel.Error) lock (errors) errors.Add(text); };
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadNow(scene);
        var random = new Random(20260314 + scene.Length);
        var screen = host.Engine.ScreenSize;
        Vector2 Anywhere() => new(random.NextSingle() * screen.X, random.NextSingle() * screen.Y);
        // Most presses go where something answers them, or the run would mostly tap the background.
        Vector2 OnSomething<T>() where T : class
        {
            var live = host.Engine.Scenes.FindAll<T>().OfType<Component>()
                .Where(c => c.Node.ActiveInHierarchy && c.Node.Rect != null).ToArray();
            if (live.Length == 0 || random.Next(10) < 3) return Anywhere();
            var b = live[random.Next(live.Length)].Node.Rect!.WorldBounds;
            return new Vector2(b.X + b.Width * (0.2f + 0.6f * random.NextSingle()), b.Y + b.Height * (0.2f + 0.6f * random.NextSingle()));
        }
        var held = new List<Key>();

        for (int frame = 0; frame < Frames; frame++)
        {
            switch (random.Next(12))
            {
                case 0 or 1: // a tap
                    host.MovePointer(OnSomething<IPointerClickHandler>());
                    host.PointerDown();
                    host.Step();
                    host.PointerUp();
                    break;
                case 2: // a drag over a few frames
                    host.MovePointer(OnSomething<IBeginDragHandler>());
                    host.PointerDown();
                    var to = random.Next(2) == 0 ? Anywhere() : OnSomething<IPointerClickHandler>();
                    var from = host.Pointer;
                    for (int i = 1; i <= 6; i++) { host.Step(); host.MovePointer(Vector2.Lerp(from, to, i / 6f)); }
                    host.PointerUp();
                    break;
                case 3:
                    host.MovePointer(Anywhere());
                    break;
                case 4:
                    host.Scroll(new Vector2(0, random.Next(-3, 4)));
                    break;
                case 5 or 6: // typing
                    int n = random.Next(1, 6);
                    host.Type(string.Concat(Enumerable.Range(0, n).Select(_ => Typing[random.Next(Typing.Length)])));
                    break;
                case 7: // a key, sometimes with Control or Shift held
                    var modifier = random.Next(4) switch { 0 => Key.LeftControl, 1 => Key.LeftShift, _ => Key.None };
                    if (modifier != Key.None) host.KeyDown(modifier);
                    var key = Keys[random.Next(Keys.Length)];
                    host.KeyDown(key);
                    host.Step();
                    host.KeyUp(key);
                    if (modifier != Key.None) host.KeyUp(modifier);
                    break;
                case 8: // a key held for a while (repeats)
                    var down = Keys[random.Next(Keys.Length)];
                    host.KeyDown(down);
                    held.Add(down);
                    break;
                case 9:
                    foreach (var k in held) host.KeyUp(k);
                    held.Clear();
                    break;
                default: // time passes
                    host.Step(random.Next(1, 20));
                    break;
            }
            host.Step();
        }

        lock (errors) Assert.True(errors.Count == 0, $"{scene}: {errors.Count} error line(s):\n" + string.Join("\n", errors.Take(10)));
        bool world = Vorlek.Platform.World3D.WorldSystem.Find(host.Engine)?.Frame.Meshes.Any() ?? false;
        Assert.True(host.Engine.DrawList.Count > 0 || world, "nothing is drawn after the run");
    }
}

using Vorlek.Platform;

namespace Vorlek.Scenes;

/// <summary>Every scene of the game by number; number 0 is the start menu.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(0, "Menu", Placeholder.Build);
    }
}

/// <summary>Stands for the start menu until the interface can draw it: a warm screen with a few shapes.</summary>
public sealed class Placeholder : Behaviour
{
    public static void Build(Scene scene) => new Node("Menu").Add<Placeholder>();

    protected override void OnEnabled() => Node.Engine.DrawPhase += Draw;
    protected override void OnDisabled() => Node.Engine.DrawPhase -= Draw;

    void Draw()
    {
        var list = Node.Engine.DrawList;
        var s = Node.Engine.ScreenSize;
        list.ClearColor = Color.FromBytes(255, 244, 222);
        list.AddRect(new RectF(0, s.Y * 0.82f, s.X, s.Y * 0.18f), Color.FromBytes(17, 104, 119));
        float w = s.X / 5, t = (float)Clock.Time;
        var colours = new[] { Color.FromBytes(244, 162, 97), Color.FromBytes(233, 196, 106), Color.FromBytes(42, 157, 143) };
        for (int i = 0; i < 3; i++)
        {
            float bob = MathF.Sin(t * 2 + i) * 10;
            list.AddRect(new RectF(w * (1 + i * 1.25f), s.Y * 0.35f + bob, w * 0.9f, s.Y * 0.3f), colours[i]);
        }
        list.AddRect(new RectF(0, 0, s.X, s.Y * 0.08f), Color.FromBytes(60, 60, 60));
    }
}

using System.Numerics;
using Vorlek.Platform;

namespace Vorlek.Yanakuq;

/// <summary>
/// An endless row of buttons: shuffled once, each shrinks with its distance from the centre, and one that
/// drifts further than <see cref="change"/> jumps to the other end of the row, so scrolling never runs out.
/// Distances are measured in units of the canvas, so the row looks the same in every window size.
/// </summary>
public class RouletteController : Behaviour
{
    public UiRect? Center;
    public UiRect[] Btns = Array.Empty<UiRect>();
    public float[] distances = Array.Empty<float>();
    public int bttnDistance;
    public int change = 600;

    /// <summary>Distance at which a button would shrink to nothing.</summary>
    public const float ShrinkDistance = 600f;

    protected override void OnCreate()
    {
        Center = Node.FindDeep("Center")?.Rect;
    }

    protected override void OnStart()
    {
        var row = Node.FindDeep("Scrollbar");
        Btns = row != null ? row.Children.Select(c => c.Rect).Where(r => r != null).Select(r => r!).ToArray() : Array.Empty<UiRect>();
        distances = new float[Btns.Length];
        if (Btns.Length >= 2) bttnDistance = (int)MathF.Abs(Btns[1].AnchoredX - Btns[0].AnchoredX);
        foreach (var b in Btns) Utils.Sort(b.Node);
        // The row stands in its shuffled order: the places the buttons had, now given by sibling order.
        if (row == null || Btns.Length < 2) return;
        float first = Btns.Min(b => b.AnchoredX);
        foreach (var b in Btns) b.AnchoredX = first + b.Node.SiblingIndex * bttnDistance;
    }

    protected override void OnFrame()
    {
        if (Center == null || Btns.Length == 0) return;
        float units = UnitsPerWorld();
        float row = bttnDistance * Btns.Length;
        for (int i = 0; i < Btns.Length; i++)
        {
            float d = (Center.Transform.Position.X - Btns[i].Transform.Position.X) * units;
            distances[i] = d;
            if (d > change) Btns[i].AnchoredX += row;
            else if (d < -change) Btns[i].AnchoredX -= row;
        }
        for (int i = 0; i < Btns.Length; i++)
            Btns[i].Transform.LocalScale = new Vector3(Scale(distances[i]));
    }

    /// <summary>Full size at the centre, a tenth at <see cref="ShrinkDistance"/> units away.</summary>
    public static float Scale(float distance) => 1f + MathF.Abs(distance) / -ShrinkDistance * 0.9f;

    // World units of a screen canvas are pixels; the row's own scale turns them into canvas units.
    float UnitsPerWorld()
    {
        float s = Node.Transform.LossyScale.X;
        return s > 0 ? 1f / s : 1f;
    }
}

using System.Numerics;
using Vorlek.Platform;
using Vorlek.Yanakuq;

namespace Vorlek.Tests.Yanakuq;

/// <summary>A learner's hands on the necklace panel: each step dragged as the panel lays it out.</summary>
public sealed class NecklaceHands(Learner learner, Necklace necklace)
{
    public Node Piece(string name) => necklace.Node.FindDeep(name)!;
    public Node Mat => Piece("Mat");
    public Node Craft => necklace.Craft!.Node;
    public Node Pattern => necklace.Sequence!.Node;
    public Node Used => necklace.Sequence!.Used!.Node;

    public void Cord() => learner.Drag(Piece("Cord"), Mat);
    public void Cut() => learner.Drag(Piece("Scissors"), Craft);
    public void Clasp() => learner.Drag(Piece("Clasp"), Craft);

    public void Beads()
    {
        for (int i = 0; i < Sequence.Slots; i++) learner.Drag(Piece("Bead" + i), Pattern);
    }

    /// <summary>Takes a copy of the full pattern and lets it go at a screen point.</summary>
    public void LayPatternAt(Vector2 screen)
    {
        learner.Hold(Pattern);
        learner.MoveTo(screen);
        learner.Release();
    }

    public void LayPattern() => LayPatternAt(Learner.CentreOf(Used));

    /// <summary>The four steps done right, one after another.</summary>
    public void MakeOne()
    {
        Cord();
        Cut();
        Beads();
        for (int i = 0; i < Sequence.Layings; i++) LayPattern();
        Clasp();
    }
}

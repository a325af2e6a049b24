namespace Vorlek.Yanakuq;

/// <summary>The controller of the Yanakuq lesson: a bead necklace made by following written instructions,
/// as a gift for Killa. It owns the instructions card, which stays on screen across panels. Its tesk files
/// are read from the folder "yanakuq" of the chosen language.</summary>
public sealed class Yanakuq : Activity
{
    /// <summary>The card (the child named "Instructions").</summary>
    public Instructions? instructions;

    protected override void OnCreate()
    {
        base.OnCreate();
        instructions = Node.FindDeep("Instructions")?.Get<Instructions>();
    }
}

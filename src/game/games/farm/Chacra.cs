using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Chacra;

/// <summary>
/// The short lesson that hosts the farm game: the farmer's welcome card, the game, her goodbye. The farmer
/// speaks from a narrow bubble above her head, right of everything that falls, so her comments (which stay
/// until the next one) never hide an item, the basket or a plant.
/// </summary>
public sealed class Chacra : Activity
{
    /// <summary>Bottom-right corner of the bubble from the screen's bottom-right, and its widest size.</summary>
    public static readonly Vector2 BubbleAt = new(-Style.Margin, 380);
    public const float BubbleWidth = 440;

    public override void Say(string message, float duration = 0, int size = 0)
    {
        base.Say(message, duration, size);
        if (Talk.Instance.CurrentSpeechBubble is { } bubble)
        {
            bubble.MaxWidth = BubbleWidth;
            bubble.SetAnchoredPosition(BubbleAt);
        }
    }
}

/// <summary>The two ears of corn at the top-left that light up as plants are harvested: shown while the game
/// runs, and still after it, when the farmer says goodbye over the full harvest.</summary>
public sealed class Harvest : Behaviour
{
    public FarmGarbage? Farm;
    public Node? Card;
    public Image[] Ears = Array.Empty<Image>();

    protected override void OnFrame()
    {
        int grown = Farm?.Plants ?? 0;
        Card?.SetActive(Farm != null && (Farm.Node.ActiveSelf || grown > 1));
        for (int i = 0; i < Ears.Length; i++) Ears[i].Alpha = i < grown ? 1f : 0.3f;
    }
}

/// <summary>For looking at the goodbye (the app's --panel 2): the game opens and is won at once, as after two
/// grown plants, so the farmer's last words are shown over the full harvest.</summary>
public sealed class HarvestNow : Behaviour
{
    public FarmGarbage? Farm;

    protected override void OnFrame()
    {
        if (Farm == null || !FarmGarbage.Active) return;
        Enabled = false;
        Farm.AddPlant();
        Farm.AddPlant();
    }
}

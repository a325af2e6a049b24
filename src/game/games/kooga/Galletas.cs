using System.Numerics;

namespace Vorlek.Galletas;

/// <summary>
/// The short lesson that hosts the cookie recipe quiz: a welcome card, the quiz, the narrator's goodbye.
/// Its narrator speaks from a narrow bubble above its head, so the bubble never covers the recipe card or
/// the questions.
/// </summary>
public sealed class Galletas : Activity
{
    /// <summary>Bottom-right corner of the bubble from the screen's bottom-right, and its widest size.</summary>
    public static readonly Vector2 BubbleAt = new(-250, 300);
    public const float BubbleWidth = 480;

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

using System.Numerics;
using Vorlek.Platform;

namespace Vorlek.Atuq;

/// <summary>
/// The controller of the Atuq lesson: the story of an Andean fox, with capital letters, a card game,
/// questions, a phone call and a sticker story. Its tesk files are read from the folder "atuq" of the
/// chosen language. The narrator speaks in the lesson's own bubble, at the lesson's own place.
/// </summary>
public sealed class Atuq : Activity
{
    /// <summary>The picture of the narrator's bubble (a 9-sliced shape); none keeps the plain bubble.</summary>
    public Picture? BubbleSprite;
    /// <summary>The same bubble without its tail, worn where it stands away from the narrator.</summary>
    public Picture? BubbleAway;
    /// <summary>Where the bubble stands, from the bottom-right corner of the screen (its own anchor).</summary>
    public Vector2 AnchoredPosition = new(-264, -485);
    /// <summary>Room between the outline of <see cref="BubbleSprite"/> and the words: left, bottom, right, top.</summary>
    public Vector4 BubblePadding = new(48, 40, 104, 40);

    /// <summary>Bubble text size in every language but Castilian.</summary>
    public const int OtherLanguagesSize = 36;

    public override void Say(string message, float duration = 0, int size = 0)
    {
        if (size == 0 && _lang != "spa") size = OtherLanguagesSize;
        var talk = Talk.Instance;
        if (BubbleSprite == null)
        {
            talk.InBubble(Node, message, duration, size);
            talk.CurrentSpeechBubble?.SetAnchoredPosition(AnchoredPosition);
            return;
        }
        talk.InBubble(Node, message, duration, size, BubbleSprite, AnchoredPosition, BubbleAway);
        // The lesson's picture is sliced like the plain one, so the bubble still grows with its words;
        // the words keep clear of the picture's tail.
        if (talk.CurrentSpeechBubble is { } bubble)
        {
            bubble.Padding = BubblePadding;
            bubble.FitText = true;
            bubble.TextField?.Rect?.Stretch(BubblePadding.X, BubblePadding.Y, BubblePadding.Z, BubblePadding.W);
        }
    }
}

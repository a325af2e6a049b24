using Vorlek.Chat;
using Vorlek.Platform;

namespace Vorlek.Abril;

/// <summary>What a phone's screen shows before its conversation has a bubble: the person who writes or
/// calls. It goes away for good with the first bubble.</summary>
public sealed class EmptyScreen : Behaviour
{
    public DialogManager? Conversation;

    protected override double NextChange => Conversation != null && Conversation.Bubbles.Count > 0 ? Due.Now : Due.Never;

    protected override void OnFrame()
    {
        if (Conversation != null && Conversation.Bubbles.Count > 0) Node.SetActive(false);
    }
}

using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Chat;

/// <summary>What a conversation's screen shows before its first bubble: the person who writes or calls,
/// so the screen never looks empty while it waits for the next button. It goes for good with the first
/// bubble.</summary>
public sealed class EmptyScreen : Behaviour
{
    public DialogManager? Conversation;
    /// <summary>The person's picture; left empty, it shows the conversation's first avatar.</summary>
    public Image? Photo;

    protected override void OnStart()
    {
        if (Photo != null && Photo.Picture == null && Conversation is { Avatars.Length: > 0 } c) Photo.Picture = c.Avatars[0];
    }

    protected override double NextChange => Conversation != null && Conversation.Bubbles.Count > 0 ? Due.Now : Due.Never;

    protected override void OnFrame()
    {
        if (Conversation != null && Conversation.Bubbles.Count > 0) Node.SetActive(false);
    }
}

namespace Vorlek.Chat;

/// <summary>What a slice of a chat script becomes on screen.</summary>
public enum ChatKind
{
    /// <summary>A plain message (any key not listed below).</summary>
    Text,
    /// <summary>'d': a message with an avatar.</summary>
    Avatar,
    /// <summary>'i': a picture with an optional caption.</summary>
    Image,
    /// <summary>'q': a question with answer buttons.</summary>
    Question,
    /// <summary>'s': a question with an avatar and a blank to fill.</summary>
    Activity,
    /// <summary>'r': the incoming-call line; the ring tone loops until the call is answered.</summary>
    Ring,
    /// <summary>Nothing can be shown (an empty slice, or a key without content); the script goes on.</summary>
    Skip,
}

/// <summary>One slice of a chat script, read. <see cref="Problem"/> says what was wrong with a slice that
/// breaks the script's rules; such a slice is shown as far as it can be and never stops the conversation.</summary>
public readonly record struct ChatLine(ChatKind Kind, char Key, int Avatar, string Content, string? Problem = null)
{
    /// <summary>Whether the next button goes away while this bubble waits (questions and the ringing line).</summary>
    public bool HidesNext => Kind is ChatKind.Question or ChatKind.Activity or ChatKind.Ring;
}

/// <summary>Reads chat script slices: the first character is the key, the rest the content; for 's' and
/// 'd' the first character of the content is the avatar digit ('0' the first speaker, anything else the second).</summary>
public static class ChatScript
{
    /// <param name="slice">One '|'-slice of the script.</param>
    /// <param name="avatarCount">How many avatar pictures the panel has; a second speaker without a second
    /// picture falls back to the first (or to none).</param>
    public static ChatLine Parse(string? slice, int avatarCount)
    {
        if (string.IsNullOrEmpty(slice)) return new ChatLine(ChatKind.Skip, '\0', -1, "", "empty slice");
        char key = slice[0];
        string content = slice[1..];
        switch (key)
        {
            case 's':
            case 'd':
            {
                if (content.Length == 0) return new ChatLine(ChatKind.Skip, key, -1, "", $"'{key}' slice without avatar digit");
                int avatar = content[0] == '0' ? 0 : 1;
                string? problem = null;
                if (avatar >= avatarCount)
                {
                    problem = "avatar digit without a second avatar";
                    avatar = avatarCount > 0 ? 0 : -1;
                }
                content = content[1..];
                if (key == 'd') return new ChatLine(ChatKind.Avatar, key, avatar, content, problem);
                // A question without answers could never be answered: show it as a message instead.
                if (!content.Contains('*'))
                    return new ChatLine(ChatKind.Avatar, key, avatar, content, Join(problem, "'s' slice without answers"));
                return new ChatLine(ChatKind.Activity, key, avatar, content, problem);
            }
            case 'i':
                return new ChatLine(ChatKind.Image, key, -1, content);
            case 'q':
                if (!content.Contains('*'))
                    return new ChatLine(ChatKind.Text, key, -1, content, "'q' slice without answers");
                return new ChatLine(ChatKind.Question, key, -1, content);
            case 'r':
                return new ChatLine(ChatKind.Ring, key, -1, content);
            default:
                return new ChatLine(ChatKind.Text, key, -1, content);
        }
    }

    static string Join(string? a, string b) => a == null ? b : a + "; " + b;
}

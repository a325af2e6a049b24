using System.Collections;
using Vorlek.Platform;

namespace Vorlek;

/// <summary>The narrator's dialogs: each sentence in a bubble while its voice plays, then the next.</summary>
public abstract partial class Activity
{
    /// <summary>Time a sentence stays after its voice ends.</summary>
    public const float VoiceTail = 0.75f;
    /// <summary>Bubble text size in every language but Castilian.</summary>
    public const int OtherLanguagesBubbleSize = 38;

    /// <summary>Speaks every sentence of the dialog <paramref name="code"/>, cancelling the dialog spoken before.</summary>
    public void ShowDialog(string code, Callbacks.OnSucess? onSucess = null, Callbacks.OnRepetition? onRepetition = null)
    {
        StopDialog();
        CurrentDialog = StartRoutine(DialogRoutine(code, onSucess, onRepetition));
    }

    /// <summary>Speaks sentence <paramref name="i"/> of the dialog <paramref name="code"/>.</summary>
    public void ShowSingleDialog(string code, int i, Callbacks.OnSucess? onSucess = null)
    {
        StopDialog();
        CurrentDialog = StartRoutine(SingleDialogRoutine(code, i, onSucess));
    }

    /// <summary>Stops the dialog routine (it calls nothing more) and silences the narrator.</summary>
    public void StopDialog()
    {
        if (CurrentDialog != null)
        {
            StopRoutine(CurrentDialog);
            CurrentDialog = null;
        }
        ShutUp();
    }

    /// <summary>Ends the sentence that is waiting.</summary>
    public void Skip() => Bubble = false;

    /// <summary>True while the narrator says a sentence: it waits in its bubble (what the skip button ends).</summary>
    public bool Speaking => Bubble && Talk.Instance.CurrentSpeechBubble.Exists();

    /// <summary>Shows <paramref name="message"/> in a new speech bubble under the controller, replacing the one
    /// shown; it goes after <paramref name="duration"/> seconds (0 = stays).</summary>
    public virtual void Say(string message, float duration = 0, int size = 0)
    {
        if (size == 0 && _lang != "spa") size = OtherLanguagesBubbleSize;
        Talk.Instance.InBubble(Node, message, duration, size);
        // A lesson may hide its narrator for a while (a room of its own): the bubble then points at nobody.
        if (NPC != null && !NPC.ActiveInHierarchy) Talk.Instance.CurrentSpeechBubble?.DropTail();
    }

    /// <summary>Plays the voice <paramref name="file"/> with the music ducked and returns how long its sentence
    /// lasts (voice + 0.75 s); without such a voice plays nothing and returns <paramref name="defaultTime"/>.</summary>
    public float Play(string file, float defaultTime)
    {
        if (file == null || !Dialogs.TryGetValue(file, out var clip) || clip == null) return defaultTime;
        var audio = AudioManager.instance;
        float length = audio != null ? audio.Say(clip) : clip.Length;
        return length + VoiceTail;
    }

    IEnumerator DialogRoutine(string code, Callbacks.OnSucess? onSucess, Callbacks.OnRepetition? onRepetition)
    {
        yield return Wait.EndOfFrame;
        if (!GetTesk(code, out var text))
        {
            onSucess?.Invoke(false);
            yield break;
        }
        var sentences = text.Split('|');
        for (int i = 0; i < sentences.Length; i++)
        {
            yield return Sentence(code, i, sentences[i]);
            onRepetition?.Invoke(i);
            yield return null;
        }
        ShutUp();
        onSucess?.Invoke(true);
    }

    IEnumerator SingleDialogRoutine(string code, int i, Callbacks.OnSucess? onSucess)
    {
        yield return Wait.EndOfFrame;
        if (GetTesk(code, out var text))
        {
            var sentences = text.Split('|');
            if (i >= 0 && i < sentences.Length)
            {
                yield return Sentence(code, i, sentences[i]);
                ShutUp();
                onSucess?.Invoke(true);
                yield break;
            }
        }
        onSucess?.Invoke(false);
    }

    // One sentence: its voice, its bubble, and the wait for its end or a skip.
    IEnumerator Sentence(string code, int i, string sentence)
    {
        float remaining = Play(code + "/" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), float.PositiveInfinity);
        Say(sentence, remaining, 0);
        Bubble = true;
        foreach (var skip in Game.Scenes.FindAll<Skip>()) skip.NarratorSpeaks();
        while (remaining > 0 && Bubble)
        {
            yield return null;
            remaining -= DeltaTime;
        }
    }
}

/*
 * Turns a script into a column of chat bubbles, one step at a time. Show loads the slices into
 * Data, and the parameterless Next takes the following slice, has ChatScript.Parse classify it,
 * picks a template and picture, and lets the new bubble lay itself out. Presses of next or home
 * lead there, as do right answers, which question bubbles send back through Next(string). Running
 * out of slices hands control to the game controller.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;

namespace Vorlek.Chat;

/// <summary>
/// A messenger-style conversation: one bubble per script slice, stacked in a scrolling column, driven by
/// a next button (and a home button that answers a ringing call). The script is the tesk file <see cref="TeskCode"/>.
/// </summary>
public class DialogManager : AnimatedPanel
{
    /// <summary>
    /// Summed height of the placed bubbles, which is both the next bubble's offset from the top and
    /// the column's height: after bubbles of 150 and 128 the third stands at y = -278.
    /// </summary>
    public float Gap;
    /// <summary>
    /// Index of the slice taken last; it starts at -1 because Next increments before reading.
    /// </summary>
    public int Count = -1;
    public int ImageCounter;
    public string[] Data = Array.Empty<string>();
    public UiRect? Parent;
    public List<string> Answers = new();
    public Picture[]? Images;
    public Picture[] Avatars = Array.Empty<Picture>();
    public string TeskCode = "chat";
    public AudioClip? _ringClip;
    public Button? _nextButton;
    public Button? _homeButton;
    public Template? TextDialogPrefab, ImageDialogPrefab, SimpleDialogPrefab, QuestionDialogPrefab, ActivityDialogPrefab;

    /// <summary>
    /// Keeps a late press or answer after the last slice from advancing the game controller a
    /// second time.
    /// </summary>
    bool _ended;

    public string GetTeskCode => TeskCode;

    /// <summary>The bubbles placed so far, oldest first.</summary>
    public IReadOnlyList<DialogBase> Bubbles => _bubbles;
    readonly List<DialogBase> _bubbles = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (var b in new[] { _nextButton, _homeButton })
        {
            if (b == null) continue;
            b.Interactable = false;
            b.Transform.LocalScale = Vector3.Zero;
        }
        _homeButton?.Clicked.Add(OnHome);
        _nextButton?.Clicked.Add(OnNext);
        // The column is found by position, not by name, so the scroll view must stay the panel's
        // first child.
        var scroll = Node.ChildCount > 0 ? Node.GetChild(0) : null;
        var viewport = scroll != null && scroll.ChildCount > 0 ? scroll.GetChild(0) : null;
        Parent = viewport != null && viewport.ChildCount > 0 ? viewport.GetChild(0).Rect : null;
    }

    public override void Show()
    {
        base.Show();
        Data = Array.Empty<string>();
        // Without a controller Data stays empty, and the first Next ends the conversation.
        _gameController?.GetSlicedTesk(TeskCode, out Data);
        Data ??= Array.Empty<string>();
    }

    public override void OnInitialize()
    {
        base.OnInitialize();
        if (_nextButton != null) Utils.AppearButton(_nextButton);
    }

    public virtual void OnNext() => Next();

    public virtual void OnHome()
    {
        if (_homeButton != null) Utils.DisappearButton(_homeButton);
        _gameController?.ShutUp();
        Next();
    }

    public void Next(string ans)
    {
        Answers.Add(ans);
        Next();
    }

    public void Next()
    {
        if (_ended) return;
        ChatLine line;
        // Slices with nothing to show are passed over, so a faulty script never stops the lesson.
        do
        {
            Count++;
            if (Count >= Data.Length)
            {
                _ended = true;
                _nextButton?.Node.SetActive(false);
                _gameController?.Next();
                return;
            }
            line = ChatScript.Parse(Data[Count], Avatars.Length);
            if (line.Problem != null) Game.Log.Warn($"Chat {TeskCode} slice {Count}: {line.Problem}");
        } while (line.Kind == ChatKind.Skip);

        var position = new Vector2(0, -Gap);
        var template = TextDialogPrefab;
        Picture? picture = null;
        switch (line.Kind)
        {
            case ChatKind.Avatar:
                // Parse was given Avatars.Length, so an index that is not -1 lies within the
                // array.
                if (line.Avatar >= 0) picture = Avatars[line.Avatar];
                template = SimpleDialogPrefab;
                break;
            case ChatKind.Activity:
                if (line.Avatar >= 0) picture = Avatars[line.Avatar];
                template = ActivityDialogPrefab;
                break;
            case ChatKind.Image:
                if (Images != null && ImageCounter < Images.Length) picture = Images[ImageCounter];
                // Counts even when no picture was found, so later image slices keep their own
                // places in Images.
                ImageCounter++;
                template = ImageDialogPrefab;
                break;
            case ChatKind.Question:
                template = QuestionDialogPrefab;
                break;
        }

        if (line.HidesNext)
        {
            bool ring = line.Kind == ChatKind.Ring;
            // Home appears from the callback, once next has gone; a question passes through here
            // too but brings up no button.
            if (_nextButton != null)
                Utils.DisappearButton(_nextButton, () => { if (ring && _homeButton != null) Utils.AppearButton(_homeButton); });
            else if (ring && _homeButton != null) Utils.AppearButton(_homeButton);
            if (ring && _ringClip != null) AudioManager.instance?.LoopSay(_ringClip);
        }
        else if (_nextButton != null && !_nextButton.Interactable) Utils.AppearButton(_nextButton);

        // Count has already moved on, so a missing template or column costs this bubble but not
        // the rest of the script.
        if (template == null || Parent == null) return;
        var bubble = template.Instantiate(Parent.Node);
        bubble.SetActive(true);
        var dialog = bubble.Get<DialogBase>();
        if (dialog == null) return;
        // Speaker and Ringing must be set before Configure, which reads them to mirror the bubble
        // or show the phone.
        dialog.Speaker = line.Avatar;
        if (dialog is TextDialog text) text.Ringing = line.Kind == ChatKind.Ring;
        _bubbles.Add(dialog);
        float h = dialog.Configure(position, line.Content, picture);
        Gap += h;
        Parent.SizeDelta = new Vector2(0, Gap);
        var scroll = Node.GetInChildren<ScrollView>();
        scroll?.TweenVerticalNormalizedPosition(0, 0.5f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// An answered ActivityDialog calls this before Next, giving back the height of its removed
    /// answers: shrinking from 328 to 128 takes a Gap of 478 to 278, where the following bubble
    /// then starts.
    /// </summary>
    public void ReduceGap(float value) => Gap = Math.Max(Gap - value, 0);

    public override bool Completed() => throw new NotImplementedException();
}

/*
 * Drop drives the exercise: CurrentStep is at once the code the next piece must carry and the
 * index of the picture the frame then shows. Show hides the NPC and puts up the second background;
 * Finish undoes both and calls Next. Between them, a finished necklace resets the step and brings
 * the pieces back, but the first one alone slides the board away and leads to Finish.
 */
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>
/// A necklace built from four pieces in a fixed order: each piece is dragged onto the frame, whose picture
/// shows the necklace growing; a piece out of turn or beside the frame is refused with a spoken hint. When
/// the first necklace is done the board slides away and the lesson goes on.
/// </summary>
public class SixNecklace : Panel, IDropeable
{
    public UiRect? PanelBuildNecklace;
    public UiRect? Frame;
    public int CurrentStep;
    public int NumbersofNecklaces;
    public TextLabel? TextNecklaces;
    public Picture?[] Backgrounds = Array.Empty<Picture?>();
    public Image? ImageChange;
    public Picture?[] GoodFrames = Array.Empty<Picture?>();
    public UiRect[] Items = Array.Empty<UiRect>();

    public const float BoardGoneX = -1500f;
    public const int LastStep = 3;

    protected override void OnCreate()
    {
        base.OnCreate();
        Frame = Node.FindDeep("FrameSix")?.Rect;
        PanelBuildNecklace = Node.FindDeep("PanelBuildNecklaceSix")?.Rect;
    }

    protected override void OnStart()
    {
        base.OnStart();
        ShowCount();
    }

    public override void Show()
    {
        EntityShow();
        _gameController?.NPC?.SetActive(false);
        if (Backgrounds.Length > 1) _gameController?.ChangeBackground(Backgrounds[1]);
    }

    public void Drop(DropItem item)
    {
        if (item == null) return;
        // A missing Frame refuses the piece just as a miss does, so the step cannot advance
        // without one.
        if (item.GetCode() != CurrentStep || Frame == null || !item.Overlaps(Frame))
        {
            if (_gameController != null && _gameController.GetTesk("wrong2", out var wrong)) _gameController.Say(wrong, 3f);
            item.ResetPosition();
            return;
        }
        if (ImageChange != null && CurrentStep < GoodFrames.Length)
        {
            ImageChange.Picture = GoodFrames[CurrentStep];
            ImageChange.Enabled = true;
        }
        item.Hide();
        // The piece returns to its start after Hide, so it waits in its place for the loop below
        // to activate it.
        item.ResetPosition();
        _gameController?.PlayFeedback(true);
        CurrentStep++;
        // Steps 0 to 2 stop here; with the piece of code 3, CurrentStep becomes 4 and the necklace
        // is complete.
        if (CurrentStep <= LastStep) return;

        if (ImageChange != null) { ImageChange.Picture = null; ImageChange.Enabled = false; }
        NumbersofNecklaces++;
        ShowCount();
        foreach (var piece in Items) piece?.Node.SetActive(true);
        CurrentStep = 0;
        if (NumbersofNecklaces != 1) return;
        Game.Input.SetCursor(null);
        Game.Input.PointerVisible = true;
        // Without a board there is no tween to call Finish, so it is called directly; otherwise
        // the lesson would stay here.
        if (PanelBuildNecklace == null) { Finish(); return; }
        PanelBuildNecklace.TweenAnchoredX(BoardGoneX, 2f).SetEase(Ease.OutFlash).SetTarget(Node).OnComplete(Finish);
    }

    void Finish()
    {
        if (Backgrounds.Length > 0) _gameController?.ChangeBackground(Backgrounds[0]);
        _gameController?.NPC?.SetActive(true);
        _gameController?.Next();
    }

    void ShowCount()
    {
        if (TextNecklaces != null) TextNecklaces.Text = "x" + NumbersofNecklaces.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override bool Completed() => throw new NotImplementedException();
}

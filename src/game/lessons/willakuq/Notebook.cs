using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Willakuq;

/// <summary>
/// The reporter's notebook: it grows into view, earns the achievement "Notebook", and after a while its
/// text, its picture and its card fade away and the lesson moves on. Its first child is a text, its second
/// a picture.
/// </summary>
public class Notebook : Panel
{
    public const string Achievement = "Notebook";
    public const float GrowTime = 2f;
    public const float StayTime = 5f;
    public const float FadeTime = 1f;

    public override void Show()
    {
        base.Show();
        Transform.LocalScale = System.Numerics.Vector3.Zero;
        _gameController?.WinAchievement(Achievement);
        Transform.TweenScale(1f, GrowTime).SetEase(Ease.OutFlash).SetTarget(Node).OnComplete(FadeAway);
    }

    void FadeAway()
    {
        var text = Node.ChildCount > 0 ? Node.GetChild(0).Get<TextLabel>() : null;
        var picture = Node.ChildCount > 1 ? Node.GetChild(1).Get<Image>() : null;
        text?.TweenColor(Utils.Transparent, FadeTime).SetDelay(StayTime).SetTarget(Node);
        picture?.TweenColor(Utils.Transparent, FadeTime).SetDelay(StayTime).SetTarget(Node);
        var own = Node.Get<Image>();
        if (own != null) own.TweenColor(Utils.Transparent, FadeTime).SetDelay(StayTime).SetTarget(Node).OnComplete(() => _gameController?.Next());
        // Without a card of its own there is nothing to wait for but the time.
        else StartRoutine(Utils.DelayedCallback(StayTime + FadeTime, () => _gameController?.Next()));
    }

    public override bool Completed() => throw new NotImplementedException();
}

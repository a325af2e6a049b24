using Vorlek.Platform;

namespace Vorlek.Elian;

/// <summary>Elian comes in while the narrator welcomes the learner; when the welcome has been said the
/// lesson goes on by itself.</summary>
public class Welcome : FakePanel
{
    /// <summary>The character that slides in.</summary>
    public UiRect? Dino;

    /// <summary>Where the character stops (anchored x).</summary>
    public const float DinoX = -350;

    public override void Show()
    {
        base.Show();
        Dino?.TweenAnchoredX(DinoX, SlideTime).SetTarget(Node);
        // Without a welcome file the dialog reports at once and the lesson still goes on.
        _gameController?.ShowDialog(TypeName, _ => _gameController?.Next());
    }
}

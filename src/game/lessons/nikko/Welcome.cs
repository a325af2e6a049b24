using Vorlek.Platform;

namespace Vorlek.Nikko;

/// <summary>Nikko comes in while the narrator tells what he wonders about; then the lesson goes on by itself.</summary>
public class Welcome : Panel
{
    /// <summary>Nikko's figure; it walks in to <see cref="CharacterX"/>.</summary>
    public UiRect? Character;
    public float CharacterX;

    public override void Initialize()
    {
        void Speak() => _gameController?.ShowDialog(TypeName, _ => _gameController?.Next());
        if (Character != null) Character.TweenAnchoredX(CharacterX, 0.5f).SetTarget(Node).OnComplete(Speak);
        else Speak();
    }

    public override void Hide() => AnimateHide(1600);

    public override bool Completed() => true;
}

/*
 * The card slides in on start, and OnFrame then measures the fields on frames with a key held,
 * until they pass. _grown makes that happen once: the button stays even if text is deleted later,
 * and NextPanel does not check the fields again.
 */
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Yanakuq;

/// <summary>The learner writes instructions of their own: a title, the materials and the steps. The
/// continue button grows in once every field holds enough text.</summary>
public class WriteCount : Panel
{
    public InputField? Tittle;
    public Node? Ingredients;
    public Node? Preparation;
    public UiRect? ButtonRT;

    public const float PlaceX = 750f;
    public const int TitleMin = 10;
    public const int IngredientMin = 2;
    public const int PreparationMin = 10;

    bool _grown;

    protected override void OnStart()
    {
        base.OnStart();
        _rectTransform.TweenAnchoredX(PlaceX, 2f).SetTarget(Node);
    }

    protected override void OnFrame()
    {
        if (_grown || !Game.Input.AnyKeyHeld) return;
        // AllLonger wants more than the given length, so the minimum less one is passed: 2 - 1 = 1
        // lets two characters through.
        bool ingredientsOk = AllLonger(Ingredients, IngredientMin - 1);
        bool preparationOk = AllLonger(Preparation, PreparationMin - 1);
        if (!ingredientsOk || !preparationOk || (Tittle?.Text.Length ?? 0) < TitleMin) return;
        _grown = true;
        ButtonRT?.Transform.TweenScale(1f, 0.5f).SetTarget(Node);
    }

    static bool AllLonger(Node? fields, int length)
    {
        if (fields == null) return true;
        foreach (var child in fields.Children)
        {
            var field = child.GetInChildren<InputField>(includeInactive: true);
            // A child without an input field fails the whole group, and the button would not grow.
            if (field == null || field.Text.Length <= length) return false;
        }
        return true;
    }

    /// <summary>The continue button's action.</summary>
    public void NextPanel()
    {
        if (ButtonRT?.Node.Get<Button>() is { } button) button.Interactable = false;
        _gameController?.Next();
    }

    public override bool Completed() => throw new NotImplementedException();
}

using System.Globalization;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Yanakuq;

/// <summary>The steps of the necklace on the card, to put back in order: one paragraph per slice of
/// "goodsteps", each named after its right place, shuffled so that they never start in order.</summary>
public class Order : Entity
{
    public Template? ParagraphPrefab;
    public System.Numerics.Vector2 _initPosition;

    public const string TeskCode = "goodsteps";

    public override void Show()
    {
        base.Show();
        if (_gameController == null || !_gameController.GetTesk(TeskCode, out var text)) return;
        var slices = text.Split('|');
        for (int i = 0; i < slices.Length && ParagraphPrefab != null; i++)
        {
            var copy = ParagraphPrefab.Instantiate(Node);
            copy.SetActive(true);
            copy.SetAsLastSibling();
            var label = copy.GetInChildren<TextLabel>(includeInactive: true);
            if (label != null) label.Text = slices[i];
            copy.Name = i.ToString(CultureInfo.InvariantCulture);
        }
        MessChildren();
    }

    /// <summary>Moves each paragraph to a random place until they are out of order. One paragraph (or none)
    /// can never be out of order, so it is left as it is.</summary>
    public void MessChildren()
    {
        int count = Node.ChildCount;
        if (count < 2) return;
        do
        {
            for (int k = 0; k < count; k++) Node.GetChild(k).SiblingIndex = Game.Random.Range(0, count);
        } while (Complete());
    }

    /// <summary>True when every paragraph stands at the place its name says.</summary>
    public bool Complete()
    {
        int right = 0;
        for (int k = 0; k < Node.ChildCount; k++)
            if (Node.GetChild(k).Name == k.ToString(CultureInfo.InvariantCulture)) right++;
        return right == Node.ChildCount;
    }
}

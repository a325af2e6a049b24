using System.Globalization;
using Vorlek.Platform.Ui;

namespace Vorlek.Elian;

/// <summary>The parts of a text, out of order: after the narrator's introduction the handles come loose and
/// the learner moves them into order and checks. The handle that belongs at place k is named "k".</summary>
public class Order : AnimatedPanel
{
    public TextLabel? Title;
    public OrderDrag[] Drags = Array.Empty<OrderDrag>();

    public const string TeskCode = "order";
    public const string DialogCode = "orderdialog";
    /// <summary>Only the first handles are shuffled; the rest stay where the scene put them.</summary>
    public const int Shuffled = 3;

    public override void Show()
    {
        base.Show();
        string[] slices = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TeskCode, out slices);
        if (Title != null && slices.Length > 0) Title.Text = slices[0];
        for (int i = 0; i < Drags.Length; i++)
        {
            if (i + 1 >= slices.Length) break;
            var label = Drags[i].Node.GetInChildren<TextLabel>(includeInactive: true);
            if (label != null) label.Text = slices[i + 1];
        }
    }

    public override void OnInitialize()
    {
        // The handles stay frozen while the narrator explains, also when there is nothing to say.
        _gameController?.ShowDialog(DialogCode, _ =>
        {
            FixedSort();
            OrderDrag.CanMove = true;
            var second = Drags.FirstOrDefault(d => d.Node.Name == "1");
            second?.Node.SetAsFirstSibling();
        });
    }

    /// <summary>Shuffles the first three handles until they are not all in their places. Fewer handles
    /// shuffle what there is; with nothing that could move (no handle, or a handle alone in its column)
    /// there is no disorder to reach and the column stays as it is.</summary>
    public void FixedSort()
    {
        int n = Math.Min(Shuffled, Drags.Length);
        if (n == 0 || Drags.Take(n).All(d => (d.Node.Parent?.ChildCount ?? 0) < 2)) return;
        do
        {
            for (int i = 0; i < n; i++) Utils.Sort(Drags[i].Node);
        } while (FixedCompleted());
    }

    /// <summary>Whether the first three handles (those there are) stand at the places written in their names.</summary>
    public bool FixedCompleted()
    {
        for (int i = 0; i < Math.Min(Shuffled, Drags.Length); i++)
            if (!AtItsPlace(Drags[i])) return false;
        return true;
    }

    /// <summary>The check button; nothing before the handles have come loose.</summary>
    public void Validate()
    {
        if (!OrderDrag.CanMove) return;
        bool ok = Completed();
        _gameController?.PlayFeedback(ok);
        if (!ok) return;
        OrderDrag.CanMove = false;
        _gameController?.Next();
    }

    /// <summary>Every handle stands at the place written in its name.</summary>
    public override bool Completed() => Drags.All(AtItsPlace);

    static bool AtItsPlace(OrderDrag d) =>
        int.TryParse(d.Node.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int k) && d.Node.SiblingIndex == k;
}

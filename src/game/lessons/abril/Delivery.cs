using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Abril;

/// <summary>A box arrives and the recipe card is handed over, while the narrator tells what it is.</summary>
public class Delivery : Panel
{
    public UiRect? Box;
    public Instructions? Instructions;

    public const float BoxX = -220f;
    public const float CardX = 300f;

    public override void Show()
    {
        EntityShow();
        Instructions?.LoadData();
    }

    public override void Initialize()
    {
        void Hand() => Instructions?.MoveXTo(CardX, () =>
            _gameController?.ShowSingleDialog(TypeName + "dialog", 1, _ => _gameController?.Next()));

        void Arrived() => _gameController?.ShowSingleDialog(TypeName + "dialog", 0, _ =>
        {
            if (Instructions != null) Hand();
            else _gameController?.Next();
        });

        if (Box != null) Box.TweenAnchoredX(BoxX, SlideTime).SetTarget(Node).OnComplete(Arrived);
        else Arrived();
    }

    public override bool Completed() => throw new NotImplementedException();
}

/// <summary>The learner puts the procedure steps on the back of the card in order and checks them.</summary>
public class Order : Panel
{
    public UiRect? Box;
    public Node? Blender;
    public Button? ContinueButton;
    public OrderManager? Procedure;

    public const float BoxGoneX = -1500f;
    bool _bound;

    public override void Show()
    {
        EntityShow();
        if (ContinueButton != null && !_bound)
        {
            ContinueButton.Clicked.Add(Validate);
            _bound = true;
        }
    }

    public override void Initialize() => OrderDrag.CanMove = true;

    public void Validate()
    {
        if (Procedure != null && Procedure.Complete())
        {
            Box?.TweenAnchoredX(BoxGoneX, SlideTime).SetEase(Ease.InQuad).SetTarget(Box.Node);
            if (ContinueButton != null) ContinueButton.Interactable = false;
            _gameController?.PlayFeedback(true);
            OrderDrag.CanMove = false;
            _gameController?.ShutUp();
            Blender?.SetActive(true);
            var card = Procedure.Node.GetInParent<Instructions>();
            if (card != null) card.Disappear(() => _gameController?.Next());
            else _gameController?.Next();
        }
        else
        {
            // No error sound here, only the hint; the button still shows that the order is not right yet.
            AnswerFeedback.Wrong(ContinueButton?.Node);
            _gameController?.ShowDialog(TypeName + "dialog");
        }
    }

    public override bool Completed() => throw new NotImplementedException();
}

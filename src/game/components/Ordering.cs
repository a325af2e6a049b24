using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

public enum AXIS_2D { X = 0, Y = 1 }

/// <summary>The trade-places rule shared by the ordering handles.</summary>
static class Ordering
{
    /// <summary>Trades the moved element with every sibling closer than 11 units (distance truncated to at
    /// most 10); the sibling takes the slot the element owned, the element takes the sibling's index.
    /// Given where the element stood before this step (<paramref name="from"/>), it first trades with each
    /// sibling of its line that it went past, nearest first, as a slow drag would: a quick drag of a child's
    /// finger can cross several places between two frames.</summary>
    public static void SwapPass(Transform moved, Node parent, int count, bool vertical, ref Vector3 slot, Vector3? from = null)
    {
        count = Math.Min(count, parent.ChildCount);
        if (from is Vector3 start)
        {
            float Along(Vector3 v) => vertical ? v.Y : v.X;
            float Across(Vector3 v) => vertical ? v.X : v.Y;
            float a = Along(start), b = Along(moved.Position);
            var passed = new List<Transform>();
            for (int i = 0; i < count; i++)
            {
                if (i == moved.Node.SiblingIndex) continue;
                var c = parent.GetChild(i).Transform;
                float at = Along(c.Position);
                if (MathF.Abs(Across(c.Position) - Across(moved.Position)) <= 10 && at > MathF.Min(a, b) && at < MathF.Max(a, b))
                    passed.Add(c);
            }
            passed.Sort((x, y) => MathF.Abs(Along(x.Position) - a).CompareTo(MathF.Abs(Along(y.Position) - a)));
            var target = moved.Position;
            foreach (var c in passed) Trade(moved, c, vertical, ref slot);
            if (passed.Count > 0) moved.Position = target;   // on under the pointer, past the last one traded
        }
        for (int i = 0; i < count; i++)
        {
            if (i == moved.Node.SiblingIndex) continue;
            var c = parent.GetChild(i).Transform;
            if ((int)Vector3.Distance(moved.Position, c.Position) > 10) continue;
            Trade(moved, c, vertical, ref slot);
        }
    }

    static void Trade(Transform moved, Transform c, bool vertical, ref Vector3 slot)
    {
        var cp = c.Position;
        var mp = moved.Position;
        if (vertical)
        {
            c.Position = new Vector3(cp.X, slot.Y, cp.Z);
            moved.Position = new Vector3(mp.X, cp.Y, mp.Z);
        }
        else
        {
            c.Position = new Vector3(slot.X, cp.Y, cp.Z);
            moved.Position = new Vector3(cp.X, mp.Y, mp.Z);
        }
        moved.Node.SiblingIndex = c.Node.SiblingIndex;
        slot = moved.Position;
    }
}

/// <summary>The handle of one element of an ordering exercise: dragged along its axis, it trades places
/// with each neighbour it passes. The element's name is the place it belongs at.</summary>
public class OrderDrag : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    sealed class MoveSwitch { public bool On; public Scene? SetIn; }
    static readonly PerRun<MoveSwitch> _canMove = new(() => new MoveSwitch());

    /// <summary>Whether any handle may move; ordering panels switch it on when their exercise starts and
    /// off when it is solved. It lasts the whole run, but only within the scene that switched it on: a
    /// learner who leaves an ordering halfway (back key) must not find the next lesson's handles loose.</summary>
    public static bool CanMove
    {
        get
        {
            var s = _canMove.Value;
            return s.On && s.SetIn == Game.Scenes.Active;
        }
        set
        {
            var s = _canMove.Value;
            s.On = value;
            s.SetIn = Game.Scenes.Active;
        }
    }

    /// <summary>Switches every handle off; a lesson scene that starts may call it (loading a scene already does).</summary>
    public static void ResetForNewLesson() => CanMove = false;

    public AXIS_2D Axis = AXIS_2D.X;
    public UiRect? Rt;
    public Vector3 InitPos;

    protected override void OnCreate()
    {
        base.OnCreate();
        Rt = Rect;
        var group = Node.Parent?.Get<LayoutGroup>();
        if (group != null) Axis = group is HorizontalLayoutGroup ? AXIS_2D.X : AXIS_2D.Y;
    }

    public void OnPointerDown(PointerEvent e) => InitPos = Transform.Position;

    public void OnDrag(PointerEvent e)
    {
        if (!CanMove || Node.Parent == null) return;
        var p = Transform.Position;
        Transform.Position = Axis == AXIS_2D.Y
            ? new Vector3(p.X, e.Position.Y, p.Z)
            : new Vector3(e.Position.X, p.Y, p.Z);
        Ordering.SwapPass(Transform, Node.Parent, Node.Parent.ChildCount, Axis == AXIS_2D.Y, ref InitPos, from: p);
    }

    public void OnPointerUp(PointerEvent e) => Transform.Position = InitPos;
}

/// <summary>Creates the elements of an ordering exercise from a tesk file, shuffled, and tells when they are in order.</summary>
public class OrderManager : Entity
{
    public Template? OrderPrefab;
    public string TeskCode = "";

    public override void Show()
    {
        base.Show();
        if (_gameController == null || !_gameController.GetTesk(TeskCode, out var text)) return;
        var slices = text.Split('|');
        for (int i = 0; i < slices.Length; i++)
        {
            if (OrderPrefab == null) break;
            var copy = OrderPrefab.Instantiate(Node);
            copy.SetActive(true);
            var label = copy.GetInChildren<TextLabel>(includeInactive: true);
            if (label != null) label.Text = slices[i];
            copy.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        MessChildren();
    }

    /// <summary>Shuffles until the elements are out of order. A list of fewer than two can never be out of
    /// order, so it is left as it is.</summary>
    public void MessChildren()
    {
        if (Node.ChildCount < 2) return;
        do
        {
            // Each step once, as it stood before the shuffle (moving them changes who is at which index).
            foreach (var step in Node.Children.ToArray()) Utils.Sort(step);
        } while (Complete());
    }

    public bool Complete()
    {
        for (int j = 0; j < Node.ChildCount; j++)
            if (Node.GetChild(j).Name != j.ToString(System.Globalization.CultureInfo.InvariantCulture)) return false;
        return true;
    }
}

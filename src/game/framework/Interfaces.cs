// Until the drag pieces are part of the build, the drop targets accept any interface element; once
// DropItem and DragString exist in this namespace they are the parameter types.
using DropItem = Vorlek.UIEntity;
using DragString = Vorlek.UIEntity;

namespace Vorlek;

/// <summary>A container that moves on when a piece inside it is done.</summary>
public interface INexteable
{
    void Next();
}

/// <summary>Something driven by a progress value.</summary>
public interface IPercenteable
{
    void SetPercent(float value);
}

/// <summary>Receives a dropped token at the end of its drag.</summary>
public interface IDropeable
{
    void Drop(DropItem item);
}

/// <summary>Receives a dragged word when it is released.</summary>
public interface IDragStringDropeable
{
    void Drop(DragString item);
}

/// <summary>Lays itself out again after a piece inside it changed its height.</summary>
public interface IResizeable
{
    void Resize();
}

namespace Vorlek;

// Drop targets name the drag pieces, so they live beside them rather than with the other element interfaces.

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

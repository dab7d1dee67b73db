namespace Inkblade.Engine.UI;

/// <summary>Told when a pointer released after dragging the element.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

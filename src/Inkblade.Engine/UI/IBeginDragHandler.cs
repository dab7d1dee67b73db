namespace Inkblade.Engine.UI;

/// <summary>Told when a pointer first moved while pressed on the element.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

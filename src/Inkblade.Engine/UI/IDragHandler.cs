namespace Inkblade.Engine.UI;

/// <summary>Told when a pointer moved while pressed on the element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

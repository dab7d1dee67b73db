namespace Inkblade.Engine.UI;

/// <summary>Told when a pointer released after it was pressed over the element (wherever it is now).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

namespace Inkblade.Engine.UI;

/// <summary>Told when a pointer pressed over the element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

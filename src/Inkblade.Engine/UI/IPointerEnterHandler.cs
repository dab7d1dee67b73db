namespace Inkblade.Engine.UI;

/// <summary>Told when a pointer came over the element.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

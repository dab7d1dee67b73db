namespace Inkblade.Engine.UI;

/// <summary>Told when a pointer pressed and released over the same element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

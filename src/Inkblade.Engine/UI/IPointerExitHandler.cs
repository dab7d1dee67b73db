namespace Inkblade.Engine.UI;

/// <summary>Told when a pointer left the element.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

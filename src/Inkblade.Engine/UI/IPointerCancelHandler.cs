namespace Inkblade.Engine.UI;

/// <summary>
/// Told when a press it took is taken away before it lifted (see <see cref="EventSystem.CancelPresses"/>): no up,
/// click or end of drag follows for that press.
/// </summary>
public interface IPointerCancelHandler
{
    void OnPointerCancel(PointerEventData eventData);
}

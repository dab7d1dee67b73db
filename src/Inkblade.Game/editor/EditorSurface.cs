using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace Inkblade.Game.Editor;

/// <summary>The map's part of the screen, under the panels: presses, drags and lifts on it go to the editor.</summary>
public sealed class EditorSurface : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerCancelHandler
{
    public LevelEditor? Editor { get; set; }

    public void OnPointerDown(PointerEventData data) => Editor?.PointerDown(data.Position);

    public void OnDrag(PointerEventData data) => Editor?.PointerDrag(data.Position);

    public void OnPointerUp(PointerEventData data) => Editor?.PointerUp(data.Position);

    public void OnPointerCancel(PointerEventData data) => Editor?.PointerCancel();
}

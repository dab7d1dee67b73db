namespace Inkblade.Game.Control;

/// <summary>A scene object dragged by the pointer that went down on its collider.</summary>
public interface IPointerDragHandler
{
    void PointerBeginDrag(InputInfo inputInfo);
    void PointerDrag(InputInfo inputInfo);
    void PointerEndDrag(InputInfo inputInfo);
}

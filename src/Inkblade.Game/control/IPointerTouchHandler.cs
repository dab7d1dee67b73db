namespace Inkblade.Game.Control;

/// <summary>A scene object told about touches and clicks that land on its collider.</summary>
public interface IPointerTouchHandler
{
    void PointerDown(InputInfo inputInfo);
    void PointerMove(InputInfo inputInfo);
    void PointerUp(InputInfo inputInfo);
}

namespace Inkblade.Game.Core;

/// <summary>Managers the game manager creates under itself. The numbers are keys in designer data.</summary>
public enum ManagerType
{
    ManagerTypeNone = 0,
    GameManager = 1,
    LevelManager = 2,
    InputManager = 3,
    CameraManager = 4,
}

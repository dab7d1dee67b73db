namespace Inkblade.Game.Units;

/// <summary>Where an enemy stands with the dots mechanic.</summary>
public enum SimpleEnemyStates
{
    Default = 0,
    DotAttached = 1,
    AttachedDotMoving = 2,
}

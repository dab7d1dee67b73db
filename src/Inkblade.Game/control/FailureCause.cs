namespace Inkblade.Game.Control;

/// <summary>What ended an attempt: the game screen names it before the level starts again.</summary>
public enum FailureCause
{
    None = 0,
    HostageHit = 1,
    Shot = 2,
    Fell = 3,
}

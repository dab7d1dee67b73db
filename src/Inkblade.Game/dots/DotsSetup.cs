namespace Inkblade.Game.Dots;

/// <summary>Where a dots chain stands, as the player needs to know it before the run.</summary>
public enum DotsSetup
{
    /// <summary>No line crosses a wall, but no line cuts an enemy either.</summary>
    NoTargets = 0,

    /// <summary>A line crosses a wall: the hero cannot run the chain.</summary>
    Crossing = 1,

    /// <summary>Clear lines that cut at least one enemy: the run may start.</summary>
    Ready = 2,

    /// <summary>The hero has been sent along the chain; it takes no more drags.</summary>
    Used = 3,
}

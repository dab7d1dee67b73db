namespace Inkblade.Game.Editor;

/// <summary>How a check of a level by the built-in player ended, or that it is still going.</summary>
public enum CheckOutcome { Running, Won, Lost, TimedOut, Cancelled, Failed }

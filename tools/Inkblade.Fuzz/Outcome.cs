namespace Inkblade.Fuzz;

/// <summary>How one mutated start ended.</summary>
public enum Outcome
{
    /// <summary>No warning or error, and play went on.</summary>
    Clean,

    /// <summary>A warning or error was logged and the game went on or stopped with code 1.</summary>
    ClearError,

    /// <summary>An exception left the frame loop, or one was caught and logged as a fault of the code.</summary>
    Unhandled,

    /// <summary>The case did not finish within its wall-clock limit.</summary>
    Hang,

    /// <summary>Nothing moved on for a long stretch of game time, with nothing logged to say why.</summary>
    SilentStuck,

    /// <summary>Nothing moved on, though a warning or error had been logged.</summary>
    StuckAfterError,

    /// <summary>The game stopped with a failure code but logged no reason.</summary>
    SilentExit,
}

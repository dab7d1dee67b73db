namespace Inkblade.Fuzz;

/// <summary>What a case came to, with the line that tells why.</summary>
public sealed record CaseResult(Outcome Outcome, string Detail, bool NamesTheFile, int LevelsWon, long Frames);

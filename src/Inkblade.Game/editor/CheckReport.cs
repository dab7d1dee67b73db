using System.Globalization;

namespace Inkblade.Game.Editor;

/// <summary>Where a check stands: the outcome so far, the attempts the built-in player took, the play time it used.</summary>
public sealed record CheckReport(CheckOutcome Outcome, int Attempts, int Deaths, double PlaySeconds, string? Problem = null)
{
    public static readonly CheckReport Starting = new(CheckOutcome.Running, 0, 0, 0);

    public bool IsDone => Outcome != CheckOutcome.Running;

    /// <summary>One line for the editor's status.</summary>
    public string Describe()
    {
        string seconds = PlaySeconds.ToString("0", CultureInfo.InvariantCulture);
        string tries = Attempts == 1 ? "1 attempt" : $"{Attempts} attempts";
        return Outcome switch
        {
            CheckOutcome.Running => Attempts == 0 ? "CHECK: STARTING..." : $"CHECK: PLAYING, attempt {Attempts}, {seconds} s",
            CheckOutcome.Won => $"CHECK: WON in {tries} ({seconds} s of play, {Deaths} deaths)",
            CheckOutcome.Lost => $"CHECK: LOST - not won in {tries} ({Deaths} deaths)",
            CheckOutcome.TimedOut => $"CHECK: TIME UP after {seconds} s and {tries}, not won",
            CheckOutcome.Cancelled => "CHECK: CANCELLED",
            _ => "CHECK FAILED: " + (Problem ?? "the level could not be played"),
        };
    }
}

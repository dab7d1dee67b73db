namespace Inkblade.Game.Autoplay;

/// <summary>One catalogue level as it was played: how many tries it took and how long, in real seconds.</summary>
public sealed class LevelRecord
{
    public LevelRecord(string name, double startedAt)
    {
        Name = name;
        StartedAt = startedAt;
    }

    public string Name { get; }
    public double StartedAt { get; }
    public int Attempts { get; internal set; } = 1;
    public int Deaths { get; internal set; }
    public bool Won { get; internal set; }
    public double Seconds { get; internal set; }

    /// <summary>Dashes started, over every attempt: a level won in one stroke has as many as attempts.</summary>
    public int Runs { get; internal set; }

    /// <summary>Dashes of the latest attempt (the winning one, once the level is won).</summary>
    public int RunsInAttempt { get; internal set; }

    /// <summary>Chunks the level was built from; 0 for a catalogue level.</summary>
    public int Chunks { get; internal set; }
}

namespace MTweens;

/// <summary>The directions of play in which a timed event fires.</summary>
[Flags]
public enum ExecuteFlag
{
    Forward = 2,
    Backward = 4,
}

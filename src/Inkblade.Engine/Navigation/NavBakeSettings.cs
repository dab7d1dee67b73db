namespace Inkblade.Engine.Navigation;

/// <summary>How a walkable grid is baked: cell size and the agent's size.</summary>
public sealed class NavBakeSettings
{
    public float CellSize { get; set; } = 0.5f;
    public float AgentRadius { get; set; } = 0.5f;
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Boxes whose top is at most this far above the floor are walked over.</summary>
    public float StepHeight { get; set; } = 0.3f;
}

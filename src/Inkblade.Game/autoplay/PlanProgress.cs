namespace Inkblade.Game.Autoplay;

/// <summary>Where a plan made a little at a time stands after a frame's share of work.</summary>
public enum PlanProgress
{
    Working,
    Ready,
    Failed,
}

namespace Inkblade.Game.Debugging;

/// <summary>Lists a property or action on the debug panel under a category, with the stepper's increment for numbers.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class DebugOptionAttribute : Attribute
{
    public DebugOptionAttribute(string category, float increment = 1f)
    {
        Category = category;
        Increment = increment;
    }

    public string Category { get; }
    public float Increment { get; }
}

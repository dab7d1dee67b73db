namespace Inkblade.Engine.Debugging;

/// <summary>One line of the debug panel: an option under a category.</summary>
public abstract class DebugOption
{
    protected DebugOption(string category, string name)
    {
        Category = string.IsNullOrWhiteSpace(category) ? "General" : category;
        Name = name;
    }

    public string Category { get; }
    public string Name { get; }
}

namespace Inkblade.Engine.Content;

/// <summary>A parsed template or scene file: its root entries and the ids they declare.</summary>
internal sealed class TemplateDefinition(string path, string file)
{
    public string Path { get; } = path;
    public string File { get; } = file;
    public List<NodeDef> Roots { get; } = new();
    public ScopeDef Scope { get; } = new();
}

/// <summary>One node entry: its own settings and parts, or a placed template with overrides.</summary>
internal sealed class NodeDef
{
    public NodeProps Props;
    public int Slot = -1;
    public TemplateDefinition? Placed;
    public List<ComponentDef> Components { get; } = new();
    public List<NodeDef> Children { get; } = new();
    public List<OverrideDef> Overrides { get; } = new();
}

internal sealed class ComponentDef(Type type)
{
    public Type Type { get; } = type;
    public bool Enabled = true;
    public int Slot = -1;
    public MemberPlan[] Fields = Array.Empty<MemberPlan>();
}

/// <summary>
/// A change to a placed template: fields of one of its components or settings of one of its nodes.
/// The target is a path of slots in the placed scope, or an index into the placed root's components.
/// </summary>
internal sealed class OverrideDef
{
    public int[]? SlotPath;
    public int RootComponent = -1;
    public MemberPlan[] Fields = Array.Empty<MemberPlan>();
    public NodeProps Props;
}

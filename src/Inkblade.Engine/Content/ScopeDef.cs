namespace Inkblade.Engine.Content;

/// <summary>The "#id"s one file declares, each a slot filled when an instance is built.</summary>
internal sealed class ScopeDef
{
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);

    public List<SlotInfo> Slots { get; } = new();

    public int Count => Slots.Count;

    public bool TryAdd(string id, SlotInfo slot, out int index)
    {
        if (_ids.ContainsKey(id))
        {
            index = -1;
            return false;
        }
        index = Slots.Count;
        Slots.Add(slot);
        _ids[id] = index;
        return true;
    }

    public bool TryGet(string id, out int index) => _ids.TryGetValue(id, out index);
}

/// <summary>What an id names: a node (with the component types it carries) or one component.</summary>
internal sealed class SlotInfo
{
    public required Type[] ComponentTypes { get; init; }
    public Type? Component { get; init; }
    public ScopeDef? Nested { get; set; }
}

namespace Inkblade.Engine.Content;

/// <summary>The nodes and components one built instance gave each "#id", and the scopes of its nested templates.</summary>
internal sealed class InstanceScope
{
    public InstanceScope(int slotCount)
    {
        Slots = new object?[slotCount];
        Nested = new InstanceScope?[slotCount];
    }

    public object?[] Slots { get; }
    public InstanceScope?[] Nested { get; }
}

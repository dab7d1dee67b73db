using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;

namespace MLPoolManager;

/// <summary>
/// How an asynchronous pool hands out an item that may not exist yet. Once the item has arrived, a listener added
/// later gets it at once, so listening right after Pop never misses it.
/// </summary>
public sealed class AddressablePoolCallback
{
    private readonly DesignerEvent<Node?> _event = new();
    private bool _delivered;
    private Node? _item;

    public bool IsDelivered => _delivered;
    public Node? Item => _item;
    public int ListenerCount => _event.ListenerCount;

    public void AddListener(Action<Node?> listener)
    {
        if (_delivered) listener(_item);
        else _event.AddListener(listener);
    }

    public void RemoveListener(Action<Node?> listener) => _event.RemoveListener(listener);

    public void RemoveAllListeners() => _event.RemoveAllListeners();

    public void Invoke(Node? item)
    {
        _delivered = true;
        _item = item;
        _event.Invoke(item);
    }
}

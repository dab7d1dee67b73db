namespace Inkblade.Engine.Content;

/// <summary>
/// A load or an instantiation that finishes on a later frame. <see cref="Completed"/> is raised once, on the main
/// thread; a listener added after that is called at once.
/// </summary>
public sealed class AssetOperation<T> where T : class
{
    private Action<AssetOperation<T>>? _completed;

    internal AssetOperation(string key) => Key = key;

    /// <summary>The runtime key of the asset this works on.</summary>
    public string Key { get; }

    public bool IsDone { get; private set; }
    public AssetOperationStatus Status { get; private set; }
    public T? Result { get; private set; }
    public string? Error { get; private set; }

    /// <summary>False once released: the result is no longer held.</summary>
    public bool IsValid { get; private set; } = true;

    public event Action<AssetOperation<T>>? Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Lets go of the result. A released load is what tells the asset system nothing needs it any more.</summary>
    public void Release()
    {
        IsValid = false;
        Result = null;
        _completed = null;
    }

    internal void Complete(T? result, string? error)
    {
        if (IsDone) return;
        IsDone = true;
        if (!IsValid) return;
        Result = result;
        Error = error;
        Status = result is null ? AssetOperationStatus.Failed : AssetOperationStatus.Succeeded;
        var listeners = _completed;
        _completed = null;
        listeners?.Invoke(this);
    }
}

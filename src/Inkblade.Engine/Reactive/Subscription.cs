namespace Inkblade.Engine.Reactive;

/// <summary>A handle whose disposal cancels what it stands for. Disposing twice does nothing.</summary>
public sealed class Subscription : IDisposable, Core.IDisposalState
{
    private Action? _onDispose;

    public Subscription(Action onDispose) => _onDispose = onDispose;

    public static IDisposable Empty { get; } = new Subscription(static () => { });

    public bool IsDisposed => _onDispose is null;

    public void Dispose()
    {
        var a = _onDispose;
        _onDispose = null;
        a?.Invoke();
    }
}

using R3;

namespace Inkblade.Engine.Reactive;

/// <summary>
/// A set of subscriptions. Clear cancels the members and keeps the group usable; Dispose cancels them and
/// makes the group cancel at once anything added later.
/// </summary>
public sealed class SubscriptionGroup : IDisposable, Core.IDisposalState
{
    private readonly CompositeDisposable _inner = new();

    public int Count => _inner.Count;
    public bool IsDisposed => _inner.IsDisposed;

    public void Add(IDisposable subscription) => _inner.Add(subscription);

    public void Clear() => _inner.Clear();

    public void Dispose() => _inner.Dispose();
}

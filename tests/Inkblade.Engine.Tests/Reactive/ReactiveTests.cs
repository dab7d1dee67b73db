/*
 * Checks how observable values, subscription groups and designer events deliver notices, and how a
 * listener leaves. Each test builds its own source, hooks recorders that append to a local list,
 * changes or invokes the source, then compares the list with the exact expected sequence, so both
 * order and number of calls count. Only the test with a component owner starts a HeadlessHost,
 * because it needs nodes, Destroy and a frame step; the others run on plain objects.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Reactive;
using R3;

namespace Inkblade.Engine.Tests.Reactive;

public class ReactiveTests
{
    /// <summary>
    /// Records each value that reaches StoreValue before handing it to the base, so a test can tell
    /// storing apart from notifying.
    /// </summary>
    private sealed class Persisted : ObservableValue<int>
    {
        public readonly List<int> Stored = new();
        /// <summary>
        /// The starting value is not expected in Stored: the test builds this with 1, forces 1
        /// once, and wants a single entry.
        /// </summary>
        public Persisted(int v) : base(v) { }
        protected override void StoreValue(int value)
        {
            Stored.Add(value);
            base.StoreValue(value);
        }
    }

    [Fact]
    public void ObservableValueDeliversCurrentValueThenChangesOnly()
    {
        var v = new ObservableValue<int>(3);
        var seen = new List<int>();
        // Subscribing delivers the current 3 at once, so seen already holds it before the first
        // assignment.
        using var sub = v.Subscribe(seen.Add);
        v.Value = 3;
        v.Value = 4;
        v.Value = 4;
        Assert.Equal(new[] { 3, 4 }, seen);
    }

    [Fact]
    public void SubscribersAreNotifiedInSubscriptionOrder()
    {
        var v = new ObservableValue<string>("a");
        var order = new List<string>();
        using var s1 = v.Subscribe(x => order.Add("first " + x));
        using var s2 = v.Subscribe(x => order.Add("second " + x));
        // Drops "first a" and "second a", which arrived during the two Subscribe calls, leaving
        // only the change to compare.
        order.Clear();
        v.Value = "b";
        Assert.Equal(new[] { "first b", "second b" }, order);
    }

    [Fact]
    public void ForcedNoticeGoesThroughTheStoreStep()
    {
        var v = new Persisted(1);
        var seen = new List<int>();
        using var sub = v.Subscribe(seen.Add);
        v.Value = 1;                  // equal: neither stored nor notified
        v.SetValueAndForceNotify(1);  // forced: stored and notified
        Assert.Equal(new[] { 1 }, v.Stored);
        Assert.Equal(new[] { 1, 1 }, seen);
    }

    [Fact]
    public void DisposedSubscriptionHearsNothingMoreEvenFromInsideANotice()
    {
        var v = new ObservableValue<int>(0);
        var seen = new List<int>();
        IDisposable? self = null;
        // The first notice, 0, arrives inside Subscribe while self is still null. The x == 1 test
        // keeps the lambda off self until the assignment has happened.
        self = v.Subscribe(x => { if (x == 1) self!.Dispose(); });
        using var other = v.Subscribe(seen.Add);
        v.Value = 1;
        v.Value = 2;
        // The first subscriber leaves in the middle of the notice for 1, yet the one after it must
        // still hear that 1. One observer is then left for 2.
        Assert.Equal(new[] { 0, 1, 2 }, seen);
        Assert.Equal(1, v.ObserverCount);
    }

    [Fact]
    public void SubscriptionGroupClearKeepsItUsableAndDisposeCancelsLaterAdds()
    {
        var group = new SubscriptionGroup();
        int disposed = 0;
        group.Add(new Subscription(() => disposed++));
        group.Clear();
        Assert.Equal(1, disposed);
        var afterClear = new Subscription(() => disposed++);
        group.Add(afterClear);
        // Clear disposes what the group holds but leaves the group open, so this subscription
        // stays live until the group itself is disposed.
        Assert.False(afterClear.IsDisposed);
        group.Dispose();
        Assert.Equal(2, disposed);
        var afterDispose = new Subscription(() => disposed++);
        // A disposed group disposes whatever is handed to it straight away, so a late Add cannot
        // leave a subscription running.
        group.Add(afterDispose);
        Assert.True(afterDispose.IsDisposed);
    }

    [Fact]
    public void ADesignerEventListenerTiedToAComponentGoesWithIt()
    {
        using var host = new HeadlessHost();
        var ev = new DesignerEvent<int>();
        var heard = new List<int>();
        var owner = new Node("Listener").AddComponent<ListenerProbe>();
        // Passing the owner ties the listener's life to that component; no RemoveListener call
        // follows.
        ev.AddListener(heard.Add, owner);
        ev.Invoke(1);
        EngineObject.Destroy(owner.Node);
        // Gone from the moment of Destroy, not only at the end of the frame.
        ev.Invoke(2);
        host.Step();
        ev.Invoke(3);
        Assert.Equal(new[] { 1 }, heard);
        Assert.Equal(0, ev.ListenerCount);
    }

    [Fact]
    public void DesignerEventListenerMayRemoveItselfWhileTheEventRuns()
    {
        var ev = new DesignerEvent();
        var calls = new List<string>();
        Action? once = null;
        // The lambda must name its own delegate to remove it, hence the variable declared as null
        // first and captured.
        once = () => { calls.Add("once"); ev.RemoveListener(once!); };
        ev.AddListener(() => calls.Add("a"));
        ev.AddListener(once);
        ev.AddListener(() => calls.Add("b"));
        // Removal during the first run must not make the event skip "b", the listener after the
        // one removed. The second run then gives only "a" and "b".
        ev.Invoke();
        ev.Invoke();
        Assert.Equal(new[] { "a", "once", "b", "a", "b" }, calls);
        Assert.Equal(2, ev.ListenerCount);
    }

    [Fact]
    public void AwaitingAnEventOnceAllocatesNothing()
    {
        // A tween's end awaited once in the middle of play: added, fired, removed by itself. A first event
        // unmeasured, so what the runtime makes on first use stays out of the count.
        var (warm, warmOnce) = EventAwaitedOnce();
        warm.AddListener(warmOnce);
        warm.Invoke();
        var (ev, once) = EventAwaitedOnce();
        // The counter covers this thread only, and both the event and the delegate exist before it
        // is read, so just the add, invoke and remove cycles are measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            ev.AddListener(once);
            ev.Invoke();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Runs after the byte count is taken, so it cannot affect it.
        ev.Invoke();

        Assert.Equal(0, ev.ListenerCount);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Returns the event with a listener that removes itself when called. The closure is allocated
    /// here, outside the measured stretch.
    /// </summary>
    private static (DesignerEvent Event, Action Once) EventAwaitedOnce()
    {
        var ev = new DesignerEvent();
        Action? once = null;
        once = () => ev.RemoveListener(once!);
        return (ev, once);
    }

    [Fact]
    public void DesignerEventWithArgumentsPassesThemInOrder()
    {
        var ev = new DesignerEvent<int, string>();
        var calls = new List<string>();
        ev.AddListener((n, s) => calls.Add($"{s}{n}"));
        ev.Invoke(7, "x");
        ev.RemoveAllListeners();
        // With the listeners removed this call reaches nobody, so "y8" must not appear.
        ev.Invoke(8, "y");
        Assert.Equal(new[] { "x7" }, calls);
    }

    /// <summary>
    /// Adds nothing to Component; it exists to be an owner that can be destroyed.
    /// </summary>
    private sealed class ListenerProbe : Component
    {
    }
}

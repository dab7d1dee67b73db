/*
 * Pins the order in which the engine calls a component's lifecycle methods as nodes are activated,
 * stepped, disabled and destroyed, or when a callback throws. Recorder components append each
 * callback to one shared static list while a HeadlessHost steps frames, and the tests compare that
 * list with an exact sequence. Calls made before the first step matter as much as those made by
 * it, since waking and enabling happen outside the frame. The lookup tests use Plain, which
 * records nothing, and look at hierarchy queries instead.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        /// <summary>
        /// Copied by the Tag initializer during construction, so it is in place before Awake runs
        /// inside AddComponent. Assigning Tag on the returned component comes too late for Awake
        /// and OnEnable on an active node.
        /// </summary>
        public static string NextTag = "";
        public string Tag = NextTag;
        /// <summary>
        /// Runs after "Update" has been recorded, so callbacks it triggers appear behind that entry
        /// in the list.
        /// </summary>
        public Action<Recorder>? OnUpdate;

        /// <summary>
        /// An empty tag records the bare name, "Awake"; tag "c" records "c.Awake".
        /// </summary>
        private void Add(string what) => Calls.Add(Tag.Length == 0 ? what : $"{Tag}.{what}");
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    private sealed class Plain : Component { }

    public LifecycleTests()
    {
        // xUnit builds a new instance for each test, but these statics outlive it; without the
        // reset, calls and tags would leak from one test into the next.
        Recorder.Calls.Clear();
        Recorder.NextTag = "";
    }

    [Fact]
    public void FirstFrameRunsAwakeEnableStartUpdateLateInOrder()
    {
        using var host = new HeadlessHost();
        new Node("a").AddComponent<Recorder>();
        // No frame has run yet: on an active node AddComponent itself wakes and enables the
        // component, and only Start waits for a step.
        Assert.Equal(new[] { "Awake", "OnEnable" }, Recorder.Calls);
        host.Step(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void DeactivatedParentDisablesChildrenAndReactivationEnablesWithoutSecondAwakeOrStart()
    {
        using var host = new HeadlessHost();
        var parent = new Node("p");
        var child = new Node("c", parent);
        child.AddComponent<Recorder>().Tag = "c";
        host.Step();
        // Drops the start-up calls, among them an Awake and OnEnable recorded without the "c" tag
        // because it was set after them.
        Recorder.Calls.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // This frame runs while the parent is inactive and must record nothing, which is why no
        // update stands between c.OnDisable and c.OnEnable below.
        host.Step();
        parent.SetActive(true);
        host.Step();

        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void ComponentUnderInactiveParentAwakesOnlyWhenActivated()
    {
        using var host = new HeadlessHost();
        var parent = new Node("p", active: false);
        new Node("c", parent).AddComponent<Recorder>();
        host.Step();
        Assert.Empty(Recorder.Calls);
        parent.SetActive(true);
        // Checked before any further step, so SetActive has to run both callbacks itself, down
        // through the hierarchy.
        Assert.Equal(new[] { "Awake", "OnEnable" }, Recorder.Calls);
    }

    [Fact]
    public void DisabledComponentAwakesButNeitherEnablesNorUpdates()
    {
        using var host = new HeadlessHost();
        // The node starts inactive so that Enabled can be cleared before activation; on an active
        // node OnEnable would already have run inside AddComponent.
        var node = new Node("n", active: false);
        var r = node.AddComponent<Recorder>();
        r.Enabled = false;
        node.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "Awake" }, Recorder.Calls);
        r.Enabled = true;
        host.Step();
        // Start is tied to the first frame in which the component is enabled, not to Awake, so it
        // shows up only now.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsAndUpdatesFromTheNextFrame()
    {
        using var host = new HeadlessHost();
        Recorder.NextTag = "s";
        var spawner = new Node("spawner").AddComponent<Recorder>();
        // Keeps the spawner from adding another component in the second frame, which would put
        // extra entries in the last expected list.
        bool spawned = false;
        spawner.OnUpdate = s =>
        {
            if (spawned) return;
            spawned = true;
            // Only components built from here on take "new"; the spawner copied "s" when it was
            // constructed and keeps it.
            Recorder.NextTag = "new";
            s.Node.AddComponent<Recorder>();
        };
        host.Step();
        // The newcomer wakes in the middle of s.Update but gets no LateUpdate in that frame. In
        // the next one its Start comes ahead of every Update, even that of the older spawner.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.Start", "s.Update", "new.Awake", "new.OnEnable", "s.LateUpdate" }, Recorder.Calls);
        Recorder.Calls.Clear();
        host.Step();
        Assert.Equal(new[] { "new.Start", "s.Update", "new.Update", "s.LateUpdate", "new.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void NodeDestroyedDuringAnothersUpdateIsNoneAtOnceAndTornDownAtFrameEnd()
    {
        using var host = new HeadlessHost();
        var killer = new Node("killer").AddComponent<Recorder>();
        killer.Tag = "k";
        var victimNode = new Node("victim");
        var victim = victimNode.AddComponent<Recorder>();
        victim.Tag = "v";
        var childOfVictim = new Node("vc", victimNode);
        host.Step();
        Recorder.Calls.Clear();

        // Starts as null so that a callback that never ran fails the test too: Assert.False
        // rejects null as well as true.
        bool? aliveRightAfter = null;
        killer.OnUpdate = _ =>
        {
            EngineObject.Destroy(victimNode);
            // False only if the node, its child and its component all count as gone, so
            // destruction must reach the whole subtree before Destroy returns.
            aliveRightAfter = victimNode.IsAlive() || childOfVictim.IsAlive() || victim.IsAlive();
            killer.OnUpdate = null;
        };
        host.Step();

        Assert.False(aliveRightAfter);
        // The victim updates after the killer in order, but it is already gone by then.
        Assert.Equal(new[] { "k.Update", "k.LateUpdate", "v.OnDisable", "v.OnDestroy" }, Recorder.Calls);
        Assert.DoesNotContain(victimNode, host.Scene.Roots);
        Assert.Null(host.Scene.Find("victim"));
    }

    [Fact]
    public void DestroyedObjectsCountAsNoneInLookups()
    {
        // No frame is stepped in this test, so the lookups run before any end-of-frame teardown
        // and must skip destroyed objects themselves.
        using var host = new HeadlessHost();
        var root = new Node("root");
        var a = new Node("a", root);
        var b = new Node("b", root);
        var plainA = a.AddComponent<Plain>();
        var plainB = b.AddComponent<Plain>();
        // Covers two ways to vanish: plainA goes because its node is destroyed, while plainB is
        // destroyed by itself and its node b lives on.
        EngineObject.Destroy(a);
        EngineObject.Destroy(plainB);

        Assert.Null(root.GetComponentInChildren<Plain>());
        Assert.Empty(root.GetComponentsInChildren<Plain>());
        Assert.Null(b.GetComponent<Plain>());
        Assert.Null(root.Find("a"));
        Assert.False(plainA.IsAlive());
        // The call works on a null reference, so callers can test for null and destroyed with one
        // check.
        Component? none = null;
        Assert.False(none.IsAlive());
    }

    [Fact]
    public void OnDestroyRunsOnceEvenWhenParentAndChildAreBothDestroyed()
    {
        using var host = new HeadlessHost();
        var parent = new Node("p");
        var child = new Node("c", parent);
        child.AddComponent<Recorder>().Tag = "c";
        // Destroying the parent already takes the child along; the second call then meets an
        // object that is already gone and must not queue another teardown.
        EngineObject.Destroy(parent);
        EngineObject.Destroy(child);
        host.Step();
        Assert.Equal(1, Recorder.Calls.Count(c => c == "c.OnDestroy"));
    }

    [Fact]
    public void LookupsFollowHierarchyOrder()
    {
        using var host = new HeadlessHost();
        var root = new Node("root");
        var first = new Node("first", root);
        var deep = new Node("deep", first);
        var second = new Node("second", root);
        // Components are added in the reverse of the expected order, so a result in creation order
        // (c1, c2, c3) would fail. The walk is depth first with parents ahead of children: root,
        // first, deep, second gives c3, c2, c1, whereas level by level would give c3, c1, c2.
        var c1 = second.AddComponent<Plain>();
        var c2 = deep.AddComponent<Plain>();
        var c3 = root.AddComponent<Plain>();
        Assert.Equal(new[] { c3, c2, c1 }, root.GetComponentsInChildren<Plain>());
        // The upward search begins at the node itself, so deep finds its own c2; first has no
        // Plain and climbs to c3 on the root.
        Assert.Same(c2, deep.GetComponentInParent<Plain>());
        Assert.Same(c3, first.GetComponentInParent<Plain>());
        second.SetActive(false);
        Assert.Equal(new[] { c3, c2 }, root.GetComponentsInChildren<Plain>());
        Assert.Equal(new[] { c3, c2, c1 }, root.GetComponentsInChildren<Plain>(includeInactive: true));
    }

    [Fact]
    public void ExceptionInUpdateIsLoggedAndOthersKeepRunning()
    {
        using var host = new HeadlessHost();
        var bad = new Node("bad").AddComponent<Recorder>();
        bad.Tag = "bad";
        // Throws in every frame, after "bad.Update" is recorded. The two good.Update entries below
        // show that neither the rest of a frame nor the next frame is lost.
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new Node("good").AddComponent<Recorder>();
        good.Tag = "good";
        host.Step(2);
        Assert.Equal(2, Recorder.Calls.Count(c => c == "good.Update"));
        Assert.True(host.Log.Contains("boom", LogLevel.Error));
    }

    private sealed class BrokenAwake : Component
    {
        protected override void Awake() => throw new InvalidOperationException("bad awake");
    }

    [Fact]
    public void ExceptionInAwakeIsLoggedAndSiblingsStillComeUp()
    {
        using var host = new HeadlessHost();
        // Held inactive while the children are built, so both Awake calls happen within the one
        // SetActive below. An exception escaping from the first would keep "good" from waking and
        // fail the test at that call.
        var root = new Node("root", active: false);
        new Node("bad", root).AddComponent<BrokenAwake>();
        var good = new Node("good", root).AddComponent<Recorder>();
        root.SetActive(true);
        Assert.True(good.IsActiveAndEnabled);
        // This entry can only come from "good", because BrokenAwake records nothing.
        Assert.Contains("Awake", Recorder.Calls);
        Assert.True(host.Log.Contains("bad awake", LogLevel.Error));
    }
}

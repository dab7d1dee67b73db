using Inkblade.Engine.Core;
using R3;

namespace Inkblade.Engine.Core;

/// <summary>
/// The frame loop: one scene, its clocks, the per-phase streams and the plugged-in systems. A frame runs
/// input, fixed steps (FixedUpdate, fixed stream, systems' step), Start + Update + update stream + timers,
/// LateUpdate + after-update stream, then deferred destroys. The loop owns every engine service of its run
/// (<see cref="Services"/>); nothing of one loop is reachable from another.
/// </summary>
public sealed class GameLoop : IDisposable
{
    // One loop runs on one thread; hosts on other threads (tests in parallel) have their own.
    [ThreadStatic] private static GameLoop? _current;

    private readonly List<Component?> _updaters = new();
    private readonly List<Component?> _lateUpdaters = new();
    private readonly List<Component?> _fixedUpdaters = new();
    private readonly List<Component> _pendingStart = new();
    // Room for a frame's usual destroys, so the first frame that has several allocates nothing.
    private readonly List<EngineObject> _pendingDestroy = new(64);
    private readonly List<EngineObject> _destroyBatch = new(64);
    private readonly List<ILoopSystem> _systems = new();
    private bool _updatersHoles, _lateHoles, _fixedHoles;
    private double _accumulator;

    static GameLoop()
    {
        // R3's handler is process-wide: route errors to the log of whichever loop runs on the failing thread.
        ObservableSystem.RegisterUnhandledExceptionHandler(static ex => Log.Exception(ex, "subscription"));
    }

    public GameLoop(int seed = 0)
    {
        Time = new GameTime();
        Scene = new Scene(this);
        Random = new RandomGenerator(seed);
        Services = new LoopServices(this);
        UpdateFrames = new PhaseFrameProvider("update", () => Time.FrameCount);
        FixedFrames = new PhaseFrameProvider("fixed-step", () => Time.FrameCount);
        LateFrames = new PhaseFrameProvider("after-update", () => Time.FrameCount);
        ScaledClock = new LoopTimeProvider("scaled");
        UnscaledClock = new LoopTimeProvider("unscaled");
    }

    /// <summary>
    /// The loop running on this thread: the entry for code without a node at hand (the game's singletons).
    /// A thread with none gets a fresh one on first use (plain unit tests).
    /// </summary>
    public static GameLoop Current => _current ??= new GameLoop(Environment.TickCount);

    /// <summary>The loop running on this thread, or none.</summary>
    public static GameLoop? CurrentOrNull => _current;

    /// <summary>Makes this the loop of the calling thread; hosts call it when they start.</summary>
    public GameLoop MakeCurrent()
    {
        _current = this;
        return this;
    }

    public bool IsDisposed { get; private set; }

    /// <summary>Ends the run: services are disposed and the thread forgets the loop.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Services.DisposeAll();
        _systems.Clear();
        UpdateFrames.Clear();
        FixedFrames.Clear();
        LateFrames.Clear();
        ScaledClock.Clear();
        UnscaledClock.Clear();
        if (ReferenceEquals(_current, this)) _current = null;
    }

    public GameTime Time { get; }
    public Scene Scene { get; }
    public Application Application { get; } = new();
    public Screen Screen { get; } = new();
    public RandomGenerator Random { get; }

    /// <summary>Where this loop's log lines go.</summary>
    public LogSinks LogSinks { get; } = new();

    /// <summary>The loop's services and per-run state by type.</summary>
    public LoopServices Services { get; }
    public PhaseFrameProvider UpdateFrames { get; }
    public PhaseFrameProvider FixedFrames { get; }
    public PhaseFrameProvider LateFrames { get; }
    public LoopTimeProvider ScaledClock { get; }
    public LoopTimeProvider UnscaledClock { get; }

    /// <summary>
    /// Play stands still: frames still read input, route pointer events to the interface and draw, but only
    /// components under a node that <see cref="Node.RunsWhilePaused"/> start and update. Fixed steps, the update
    /// streams, timers, the systems' frame end and both clocks wait; the time scale is left alone. Takes effect
    /// from the next frame, so a click that resumes does not reach play in the frame it lands.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Fixed steps run in the last frame.</summary>
    public int FixedStepsLastFrame { get; private set; }

    /// <summary>Live components with an Update hook.</summary>
    public int UpdaterCount => _updaters.Count;

    public void AddSystem(ILoopSystem system)
    {
        if (_systems.Contains(system)) return;
        // After the last one of the same order or lower: equal orders run in the order they came.
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order) at--;
        _systems.Insert(at, system);
    }

    public void RemoveSystem(ILoopSystem system) => _systems.Remove(system);

    public T? GetSystem<T>() where T : class, ILoopSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>A node of this loop's scene changed layer; systems that sort by layer hear of it.</summary>
    internal void NotifyLayerChanged(Node node)
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnLayerChanged(node);
    }

    /// <summary>Components registered for Update, LateUpdate or FixedUpdate (holes of this frame included).</summary>
    public int PhaseListCount => _updaters.Count + _lateUpdaters.Count + _fixedUpdaters.Count;

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        var t = Time;
        float dt = Math.Clamp(realDeltaSeconds, 0f, t.MaximumDeltaTime);
        bool paused = Paused;
        t.FrameCount++;
        t.RealtimeSinceStartup += Math.Max(0f, realDeltaSeconds);
        t.RealDeltaTime = dt;
        t.UnscaledDeltaTime = paused ? 0f : dt;
        t.FrameDeltaTime = paused ? 0f : dt * t.TimeScale;
        t.UnscaledTimeAsDouble += t.UnscaledDeltaTime;
        t.TimeAsDouble += t.FrameDeltaTime;

        // 1. input (the input system runs first)
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnInput();

        // 2. fixed steps on the scaled accumulator
        if (paused) FixedStepsLastFrame = 0;
        else RunFixedSteps(t);

        // 3. Start, Update, update stream, timers
        RunPendingStarts(paused);
        RunPhase(_updaters, ref _updatersHoles, paused, static c => c.InvokeUpdate(), static (c, i) => c.UpdateSlot = i);
        if (!paused)
        {
            UpdateFrames.Run();
            ScaledClock.Advance(t.FrameDeltaTime);
            UnscaledClock.Advance(dt);
            ScaledClock.FireDue();
            UnscaledClock.FireDue();
        }

        // 4. LateUpdate, after-update stream
        RunPhase(_lateUpdaters, ref _lateHoles, paused, static c => c.InvokeLateUpdate(), static (c, i) => c.LateUpdateSlot = i);
        if (!paused) LateFrames.Run();

        // 5. deferred destroys
        FlushDestroys();
        if (!paused)
            for (int i = 0; i < _systems.Count; i++) _systems[i].OnFrameEnd();
    }

    /// <summary>Phase 6: the windowed host calls this after <see cref="Tick"/>, inside its drawing frame.</summary>
    public void Draw()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].OnDraw(); }
            catch (Exception ex) { Log.Exception(ex, $"{_systems[i].GetType().Name} drawing"); }
        }
    }

    private void RunFixedSteps(GameTime t)
    {
        _accumulator += t.FrameDeltaTime;
        int steps = 0;
        // A small tolerance keeps float rounding from dropping a step now and then.
        while (_accumulator + 1e-7 >= t.FixedDeltaTime)
        {
            float step = t.FixedDeltaTime;
            _accumulator -= step;
            t.InFixedStep = true;
            t.FixedTimeAsDouble += step;
            try
            {
                RunPhase(_fixedUpdaters, ref _fixedHoles, false, static c => c.InvokeFixedUpdate(), static (c, i) => c.FixedUpdateSlot = i);
                FixedFrames.Run();
                for (int i = 0; i < _systems.Count; i++)
                {
                    try { _systems[i].OnFixedStep(step); }
                    catch (Exception ex) { Log.Exception(ex, _systems[i].GetType().Name); }
                }
            }
            finally
            {
                t.InFixedStep = false;
            }
            steps++;
        }
        if (_accumulator < 0) _accumulator = 0;
        FixedStepsLastFrame = steps;
    }

    /// <summary>Fraction of a fixed step accumulated but not yet stepped (for interpolation).</summary>
    public float FixedStepRemainder => (float)(_accumulator / Time.FixedDeltaTime);

    private void RunPendingStarts(bool paused)
    {
        int n = _pendingStart.Count;
        if (n == 0) return;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _pendingStart[i];
            // While paused, play's new components wait for their Start until it goes on.
            if (paused && c.Running && !c.IsDestroyed && !c.Started && !c.Node.RunsWhilePausedInHierarchy)
            {
                _pendingStart[kept++] = c;
                continue;
            }
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started || !c.Running) continue;
            try
            {
                if (c.Hooks.Has(ComponentHooks.Start)) c.InvokeStart();
                else c.Started = true;
            }
            catch (Exception ex)
            {
                c.Started = true;
                Log.Exception(ex, $"{c.GetType().Name}.Start on '{c.Node.Name}'");
            }
        }
        // The waiting ones are at the front; those queued by these Starts follow the processed slots.
        _pendingStart.RemoveRange(kept, n - kept);
    }

    private static void RunPhase(List<Component?> list, ref bool holes, bool paused, Action<Component> call, Action<Component, int> setSlot)
    {
        // Components added during the phase run from the next frame on.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null || !c.Started || c.IsDestroyed || !c.Running) continue;
            if (paused && !c.Node.RunsWhilePausedInHierarchy) continue;
            try
            {
                call(c);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name} on '{c.Node.Name}'");
            }
        }
        if (holes) Compact(list, ref holes, setSlot);
    }

    private static void Compact(List<Component?> list, ref bool holes, Action<Component, int> setSlot)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c is null) continue;
            list[w] = c;
            setSlot(c, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
        holes = false;
    }

    // ---------------------------------------------------------------- registration

    internal void Register(Component c)
    {
        if (c.Hooks.Has(ComponentHooks.Update) && c.UpdateSlot < 0)
        {
            c.UpdateSlot = _updaters.Count;
            _updaters.Add(c);
        }
        if (c.Hooks.Has(ComponentHooks.LateUpdate) && c.LateUpdateSlot < 0)
        {
            c.LateUpdateSlot = _lateUpdaters.Count;
            _lateUpdaters.Add(c);
        }
        if (c.Hooks.Has(ComponentHooks.FixedUpdate) && c.FixedUpdateSlot < 0)
        {
            c.FixedUpdateSlot = _fixedUpdaters.Count;
            _fixedUpdaters.Add(c);
        }
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    internal void Unregister(Component c)
    {
        if (c.UpdateSlot >= 0)
        {
            _updaters[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
            _updatersHoles = true;
        }
        if (c.LateUpdateSlot >= 0)
        {
            _lateUpdaters[c.LateUpdateSlot] = null;
            c.LateUpdateSlot = -1;
            _lateHoles = true;
        }
        if (c.FixedUpdateSlot >= 0)
        {
            _fixedUpdaters[c.FixedUpdateSlot] = null;
            c.FixedUpdateSlot = -1;
            _fixedHoles = true;
        }
    }

    // ---------------------------------------------------------------- destroy

    internal void ScheduleDestroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Node n) n.MarkDestroyedRecursive();
        else if (obj is Component c) c.MarkDestroyed();
        else obj.IsDestroyed = true;
        _pendingDestroy.Add(obj);
    }

    internal void DestroyNow(EngineObject? obj)
    {
        if (obj is null) return;
        if (obj is Node n)
        {
            if (!n.IsDestroyed) n.MarkDestroyedRecursive();
            TeardownNode(n);
        }
        else if (obj is Component c)
        {
            TeardownComponent(c);
        }
    }

    /// <summary>Tears down everything destroyed so far; also run by the loop at the end of each frame.</summary>
    public void FlushDestroys()
    {
        // Teardown hooks may destroy more; keep going until nothing is left.
        while (_pendingDestroy.Count > 0)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_pendingDestroy);
            _pendingDestroy.Clear();
            foreach (var obj in _destroyBatch)
            {
                if (obj is Node n) TeardownNode(n);
                else if (obj is Component c) TeardownComponent(c);
            }
        }
        _destroyBatch.Clear();
    }

    private static void TeardownComponent(Component c)
    {
        if (c.Node is null || c.TornDown) return;
        c.TornDown = true;
        try { c.Teardown(); }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name} teardown on '{c.Node.Name}'"); }
        c.Node.RemoveComponentEntry(c);
    }

    private static void TeardownNode(Node n)
    {
        if (n.TornDown) return;
        n.DetachForTeardown();
        TeardownRecursive(n);
    }

    private static void TeardownRecursive(Node n)
    {
        n.TornDown = true;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.TornDown) continue;
            c.TornDown = true;
            try { c.Teardown(); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name} teardown on '{n.Name}'"); }
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) TeardownRecursive(children[i]);
        n.RefreshActive();
    }
}

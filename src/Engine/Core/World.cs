/*
 * Drives the engine frame and the life cycle of objects and components. Step runs the modules'
 * BeginFrame, queued starts, fixed steps, updates, routines, late updates and LateFrame, then
 * handles destruction and pending scene work before EndFrame. Components enter through
 * OnComponentAdded and Activate, which call Awake and OnEnable and queue Start; once started,
 * SyncDispatch keeps them in the per-frame lists for as long as they are enabled, active and
 * alive. Destruction is normally queued and flushed at the end of the frame, and Compact then
 * drops the dead entries.
 */
using System.Buffers;
using System.Collections;
using System.Diagnostics;
using System.Reflection;

namespace Engine;

/// <summary>A module of the engine that takes part in the frame (physics, input, UI, audio).</summary>
public abstract class WorldSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;
    /// <summary>Before start-ups and updates (input is read here).</summary>
    public virtual void BeginFrame() { }
    /// <summary>Once per fixed step, after the components' FixedUpdate.</summary>
    public virtual void FixedStep(float dt) { }
    /// <summary>After LateUpdate (animation, UI layout, audio mixing).</summary>
    public virtual void LateFrame() { }
    /// <summary>After destruction at the end of the frame.</summary>
    public virtual void EndFrame() { }
}

/// <summary>
/// All live state of the engine: objects, components, routines, the clock and the modules. One
/// world is current at a time (each host makes its own; each test makes a fresh host).
/// </summary>
public sealed class World
{
    private static World? _current;

    public static World Current
    {
        get => _current ?? MakeCurrent(new World());
        internal set => MakeCurrent(value);
    }

    // the current world's frame time, kept beside it so the per-object read is one load
    internal static float CurrentDeltaTime;

    /// <summary>
    /// The single place where the current world changes, so the mirrored delta time cannot lag
    /// behind it. With null the mirror becomes 0 and the next read of Current makes a new world.
    /// </summary>
    private static World MakeCurrent(World w)
    {
        _current = w;
        CurrentDeltaTime = w is null ? 0f : w._deltaTime;
        return w!;
    }

    internal readonly List<GameObject> _objects = new(1024);
    /// <summary>
    /// Filled by Activate and drained by RunPendingStarts; a component's _startQueued flag keeps it
    /// from being listed twice.
    /// </summary>
    private readonly List<Component> _pendingStart = new(64);
    private readonly DispatchList _fixedUpdatables = new();
    private readonly DispatchList _updatables = new();
    private readonly DispatchList _lateUpdatables = new();
    private long _nextAddSeq;
    // counts routine start-ups, so destruction sees whether clean-up started new ones
    private int _routineStarts;
    private readonly List<Routine> _routines = new(256);
    private readonly List<EngineObject> _destroyQueue = new(32);
    private readonly List<(EngineObject obj, double at)> _delayedDestroys = new();
    /// <summary>
    /// Components whose Activate waits until the outermost EndConstruction.
    /// </summary>
    private readonly List<Component> _deferredAwake = new();
    private readonly List<WorldSystem> _systems = new();
    // the frame walks this snapshot, so a module created inside another module's phase joins next frame
    private WorldSystem[] _systemsSnapshot = Array.Empty<WorldSystem>();
    private readonly Dictionary<Type, WorldSystem> _systemsByType = new();
    private int _constructionDepth;
    private int _templateDepth;
    private bool _compactNeeded;
    /// <summary>
    /// Frame time not yet used up by fixed steps, carried over from frame to frame.
    /// </summary>
    private double _fixedAccumulator;

    public double TimeNow { get; private set; }
    private float _deltaTime;

    public float DeltaTime
    {
        get => _deltaTime;
        private set
        {
            _deltaTime = value;
            // A world that is not current may be stepped too, and must not overwrite the current
            // world's mirror.
            if (ReferenceEquals(_current, this)) CurrentDeltaTime = value;
        }
    }
    public float FixedDeltaTime { get; set; } = 1f / 60f;
    public int FrameCount { get; private set; }
    internal Stopwatch Realtime { get; } = Stopwatch.StartNew();
    internal bool BuildingTemplate => _templateDepth > 0;
    public SceneRunner Scenes { get; }
    internal Dictionary<string, GameObject> TemplatePrototypes { get; } = new(StringComparer.Ordinal);

    public World()
    {
        Scenes = new SceneRunner(this);
    }

    /// <summary>Makes a fresh world current; the old one is dropped as a whole.</summary>
    public static World Reset()
    {
        return MakeCurrent(new World());
    }

    public IReadOnlyList<GameObject> AllObjects => _objects;
    public int RoutineCount => _routines.Count;

    // ---------------------------------------------------------------- systems

    public T GetSystem<T>() where T : WorldSystem, new()
    {
        // Modules are keyed by their exact type and made on first request, so asking for a base
        // type does not find a derived module.
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _systemsByType[typeof(T)] = created;
        _systems.Add(created);
        // List.Sort is not stable, so modules with equal Order have no guaranteed order among
        // themselves.
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        _systemsSnapshot = _systems.ToArray();
        return created;
    }

    public T? FindSystem<T>() where T : WorldSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame of the given length.</summary>
    public void Step(float deltaTime)
    {
        DeltaTime = deltaTime;
        TimeNow += deltaTime;
        FrameCount++;

        // with timings on, a clock read follows each part of the frame
        var tm = Timings;
        // Read once per frame, so switching timings on or off midway takes effect with the next
        // frame and the laps stay consistent.
        bool timed = tm.Enabled;
        long t = 0;
        if (timed) { tm.Frames++; t = Stopwatch.GetTimestamp(); }

        var systems = _systemsSnapshot;
        for (int i = 0; i < systems.Length; i++)
        {
            systems[i].BeginFrame();
            if (timed) t = tm.Lap(tm.SystemSlot(systems[i], 0), t);
        }

        // Starting before the fixed steps and updates lets a component that starts here take part
        // in both within this same frame.
        RunPendingStarts();
        if (timed) t = tm.Lap(FrameTimings.Starts, t);

        _fixedAccumulator += deltaTime;
        int steps = 0;
        // The small tolerance absorbs rounding when the remainder is a hair short of a step. With
        // 1/60 s steps and an empty accumulator, a 0.04 s frame runs two steps and carries about
        // 0.0067 s over.
        while (_fixedAccumulator + 1e-9 >= FixedDeltaTime && steps < 8)
        {
            _fixedAccumulator -= FixedDeltaTime;
            steps++;
            _fixedUpdatables.Walk<FixedUpdateCall>();
            if (timed) t = tm.Lap(FrameTimings.Fixed, t);
            for (int i = 0; i < systems.Length; i++)
            {
                systems[i].FixedStep(FixedDeltaTime);
                if (timed) t = tm.Lap(tm.SystemSlot(systems[i], 1), t);
            }
        }
        // After a long frame the backlog is dropped, so slow frames cannot pile up ever more
        // steps. A 1 s frame at 1/60 s runs 8 steps and forgets the rest, and simulated time falls
        // behind TimeNow.
        if (steps == 8) _fixedAccumulator = 0;

        _updatables.Walk<UpdateCall>();
        if (timed) t = tm.Lap(FrameTimings.Update, t);
        StepRoutines();
        if (timed) t = tm.Lap(FrameTimings.Routines, t);
        _lateUpdatables.Walk<LateUpdateCall>();
        if (timed) t = tm.Lap(FrameTimings.Late, t);
        // Read again, so a module first requested during the starts, fixed steps or updates
        // already gets LateFrame in this frame, though its BeginFrame and FixedStep wait for the
        // next one.
        systems = _systemsSnapshot;
        for (int i = 0; i < systems.Length; i++)
        {
            systems[i].LateFrame();
            if (timed) t = tm.Lap(tm.SystemSlot(systems[i], 2), t);
        }

        EndOfFrame();
        if (timed) t = tm.Lap(FrameTimings.End, t);
        systems = _systemsSnapshot;
        for (int i = 0; i < systems.Length; i++)
        {
            systems[i].EndFrame();
            if (timed) t = tm.Lap(tm.SystemSlot(systems[i], 3), t);
        }
    }

    /// <summary>Time spent per phase and per module, measured while switched on (--stats).</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>Puts a component into the per-frame lists or takes it out, after any change to what decides it.</summary>
    private void SyncDispatch(Component c)
    {
        // Components that override none of the three update methods never enter a list.
        if (c._phases == 0) return;
        var go = c.GameObject;
        bool want = c._started && !c._destroyed && c.Enabled && go._activeInHierarchy && !go._destroyed;
        // _dispatched mirrors list membership, so repeated calls neither add a component twice nor
        // remove one that is absent.
        if (want == c._dispatched) return;
        c._dispatched = want;
        if (want)
        {
            if ((c._phases & FixedPhase) != 0) _fixedUpdatables.Add(c);
            if ((c._phases & UpdatePhase) != 0) _updatables.Add(c);
            if ((c._phases & LatePhase) != 0) _lateUpdatables.Add(c);
        }
        else
        {
            if ((c._phases & FixedPhase) != 0) _fixedUpdatables.Remove(c);
            if ((c._phases & UpdatePhase) != 0) _updatables.Remove(c);
            if ((c._phases & LatePhase) != 0) _lateUpdatables.Remove(c);
        }
    }

    /// <summary>
    /// Bit flags, combined in a component's _phases: 5 means FixedUpdate and LateUpdate.
    /// </summary>
    private const byte FixedPhase = 1, UpdatePhase = 2, LatePhase = 4;

    /// <summary>
    /// Exceptions from component callbacks run by this class end here as log entries, so one
    /// failing component does not stop the frame or the clean-up of others.
    /// </summary>
    internal static void ReportFailure(Component c, Exception e) =>
        Debug.LogError($"{c.GetType().Name} on '{c.Name}' failed: {e}");

    private void RunPendingStarts()
    {
        // start-ups may add components whose start-up also runs before this frame's updates
        int guard = 0;
        // Each pass takes what is queued now, and components queued meanwhile go into the next
        // pass. The limit of 100 passes ends an endless chain of starts; what is left stays queued
        // for the next frame.
        while (_pendingStart.Count > 0 && guard++ < 100)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            // Array.Sort is not stable: equal orders keep the order in which they were queued
            for (int i = 0; i < batch.Length; i++) batch[i]._startSeq = i;
            Array.Sort(batch, StartOrder);
            foreach (var c in batch)
            {
                // Cleared before the attempt: if the component is disabled or inactive right now,
                // TryStart does nothing and a later Activate can queue it again.
                c._startQueued = false;
                TryStart(c);
            }
        }
    }

    /// <summary>
    /// Lower execution order first, then queue position: orders 5, 0, 0 start as the second, the
    /// third, then the first.
    /// </summary>
    private static readonly Comparison<Component> StartOrder = (a, b) =>
        a._executionOrder != b._executionOrder ? a._executionOrder.CompareTo(b._executionOrder) : a._startSeq.CompareTo(b._startSeq);

    /// <summary>Runs a component's start-up now if it is due (used by the frame and by code that must start a component at once).</summary>
    internal void TryStart(Component c)
    {
        if (c._started || c._destroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) return;
        // Set before the call, so a Start that throws is not repeated and a nested TryStart does
        // not run it again. After a failure the component still receives updates.
        c._started = true;
        try { c.Start(); }
        catch (Exception e) { ReportFailure(c, e); }
        SyncDispatch(c);
    }

    private void StepRoutines()
    {
        // a routine is stopped when its owner is destroyed or its object deactivated, so the
        // walk needs no look at the owner
        int frame = FrameCount;
        // The count is fixed up front, so routines started by a step are not visited in this walk.
        int n = _routines.Count;
        bool removed = false;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) { removed = true; continue; }
            if (r._lastStepFrame == frame) continue; // started this frame: already ran to its first wait
            r._lastStepFrame = frame;
            if (!r.Step()) removed = true;
        }
        // Removal waits until the walk is over, because taking entries out would shift the
        // indices. One stopped after the walk has passed it may stay listed until the next frame.
        if (removed) _routines.RemoveAll(static r =>
        {
            if (r.IsRunning) return false;
            r.Owner._ownRoutines?.Remove(r);
            return true;
        });
    }

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        if (owner._destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Debug.LogWarning($"routine not started: '{owner.Name}' is inactive or destroyed");
            // The caller still gets a routine object, already stopped, and need not check for
            // null.
            var dead = new Routine(owner, body);
            dead.Stop();
            return dead;
        }
        // Marking the current frame makes StepRoutines skip it, so the body runs to its first wait
        // now and goes on next frame at the earliest.
        var r = new Routine(owner, body) { _lastStepFrame = FrameCount };
        // Listed with the world and the owner before the first step, so code in that step which
        // disables or destroys the owner can already stop it.
        _routines.Add(r);
        (owner._ownRoutines ??= new List<Routine>(2)).Add(r);
        _routineStarts++;
        r.Step();
        return r;
    }

    internal void StopRoutinesOf(Component owner)
    {
        // stopped routines leave the world's list (and this one) at the next routine step
        var own = owner._ownRoutines;
        if (own is null) return;
        for (int i = 0; i < own.Count; i++) own[i].Stop();
    }

    private void StopRoutinesOfObject(GameObject go)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++) StopRoutinesOf(comps[i]);
    }

    // ---------------------------------------------------------------- objects and components

    internal void RegisterObject(GameObject go)
    {
        _objects.Add(go);
        go.Scene = Scenes.CreationScene;
    }

    /// <summary>
    /// Calls nest and each needs its EndConstruction. Meanwhile new components are only collected,
    /// so Awake does not run on a half-built object.
    /// </summary>
    internal void BeginConstruction() => _constructionDepth++;

    internal void EndConstruction()
    {
        // Only the outermost end activates, in the order collected. The depth is 0 by then, so a
        // component added from one of these Awake calls is activated at once.
        if (--_constructionDepth > 0) return;
        var batch = _deferredAwake.ToArray();
        _deferredAwake.Clear();
        foreach (var c in batch) Activate(c);
    }

    internal void BeginTemplate() { _templateDepth++; }
    internal void EndTemplate() { _templateDepth--; }

    internal void OnComponentAdded(Component c)
    {
        // Transforms take no part in the life cycle: no Awake, no start and no place in the update
        // lists.
        if (c is Transform) return;
        // the lists keep the order in which components joined the world
        c._addSeq = ++_nextAddSeq;
        c._phases = TypeInfoCache.Get(c.GetType()).Phases;
        if (_constructionDepth > 0) { _deferredAwake.Add(c); return; }
        Activate(c);
    }

    /// <summary>Brings a component up to date with its object's active state (Awake, OnEnable, start queued).</summary>
    private void Activate(Component c)
    {
        // May be called repeatedly, since the flags let each stage run only when due. On an active
        // object Awake runs even for a disabled component, while OnEnable and the start wait until
        // it is enabled.
        if (c._destroyed) return;
        var go = c.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (!c._awoken)
        {
            c._awoken = true;
            try { c.Awake(); }
            catch (Exception e) { ReportFailure(c, e); }
            // Awake may have destroyed the component or deactivated its object, and then OnEnable
            // must not follow.
            if (c._destroyed || !go.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c._enableCalled)
        {
            c._enableCalled = true;
            try { c.OnEnable(); }
            catch (Exception e) { ReportFailure(c, e); }
        }
        if (!c._started && !c._startQueued && c.Enabled)
        {
            c._startQueued = true;
            _pendingStart.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        // OnDisable runs only after a matching OnEnable, so a second call, or one for a component
        // never enabled, does nothing.
        if (!c._enableCalled) return;
        c._enableCalled = false;
        try { c.OnDisable(); }
        catch (Exception e) { ReportFailure(c, e); }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // Comes before the early returns, so the update lists follow the flag even where no
        // callback is due.
        SyncDispatch(c);
        if (!c.GameObject.ActiveInHierarchy || c._destroyed) return;
        if (_constructionDepth > 0) { if (!_deferredAwake.Contains(c)) _deferredAwake.Add(c); return; }
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    /// <summary>Recomputes active-in-hierarchy below a transform and sends the enable/disable calls.</summary>
    internal void RefreshActive(Transform root)
    {
        var parent = root.Parent;
        // A root counts as having an active parent, so its own ActiveSelf decides.
        bool parentActive = parent is null || parent.GameObject._activeInHierarchy;
        RefreshActive(root, parentActive);
    }

    private void RefreshActive(Transform t, bool parentActive)
    {
        var go = t.GameObject;
        if (go.IsTemplate || go._destroyed) return;
        // With an inactive parent the result is false even if ActiveSelf is true; the object's own
        // setting is kept for when the parent comes back.
        bool now = parentActive && go.ActiveSelf;
        bool was = go._activeInHierarchy;
        // Stored before any callback, so Awake, OnEnable and OnDisable already see the new state.
        go._activeInHierarchy = now;
        if (was != now)
        {
            foreach (var c in go._components) SyncDispatch(c);
            if (now)
            {
                if (_constructionDepth > 0)
                {
                    foreach (var c in go._components) if (c is not Transform && !_deferredAwake.Contains(c)) _deferredAwake.Add(c);
                }
                else
                {
                    foreach (var c in go._components.ToArray()) if (c is not Transform) Activate(c);
                }
            }
            else
            {
                // Routines stop before OnDisable runs and are not resumed when the object becomes
                // active again.
                StopRoutinesOfObject(go);
                foreach (var c in go._components.ToArray()) Deactivate(c);
            }
        }
        // the calls above may have re-parented children or changed this object's state again:
        // walk a snapshot and pass the state as it is now
        var children = t.Children;
        int n = children.Count;
        if (n == 0) return;
        var buffer = ArrayPool<Transform>.Shared.Rent(n);
        try
        {
            // The rented array may be longer than n, so both loops and the clearing count to n
            // rather than to its length.
            for (int i = 0; i < n; i++) buffer[i] = children[i];
            for (int i = 0; i < n; i++)
            {
                var child = buffer[i];
                // Children moved elsewhere by a callback are skipped, as SetParent has already
                // refreshed them under their new parent.
                if (ReferenceEquals(child.RawParent, t)) RefreshActive(child, go._activeInHierarchy);
            }
        }
        finally
        {
            // The pool keeps the array, and leftover references would keep dead transforms in
            // memory.
            Array.Clear(buffer, 0, n);
            ArrayPool<Transform>.Shared.Return(buffer);
        }
    }

    // ---------------------------------------------------------------- destruction

    internal void QueueDestroy(EngineObject obj)
    {
        // Repeated requests for the same object count once.
        if (obj._destroyQueued) return;
        if (obj is Transform) throw new InvalidOperationException("destroy the object, not its transform");
        obj._destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        // refused here, as an immediate destroy is: at the end of the frame it would break the frame loop
        if (obj is Transform) throw new InvalidOperationException("destroy the object, not its transform");
        // Checked only at the end of a frame: 0.5 s requested at time 2.0 takes effect in the
        // first frame whose TimeNow reaches 2.5, and a delay of 0 in the present one.
        _delayedDestroys.Add((obj, TimeNow + delay));
    }

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void EndOfFrame()
    {
        if (_delayedDestroys.Count > 0)
        {
            // Going backwards lets RemoveAt leave the unvisited entries in place; objects due in
            // the same frame are therefore queued last scheduled first.
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, at) = _delayedDestroys[i];
                if (at <= TimeNow + 1e-7)
                {
                    _delayedDestroys.RemoveAt(i);
                    if (!obj._destroyed) QueueDestroy(obj);
                }
            }
        }
        FlushDestroyQueue();
        Scenes.ProcessPending();
        // Scene work may have queued more destruction, which is carried out in this frame rather
        // than the next.
        FlushDestroyQueue();
        if (_compactNeeded) Compact();
    }

    internal void FlushDestroyQueue()
    {
        int guard = 0;
        // Clean-up code may queue further objects, so passes repeat until the queue is empty.
        // After 100 passes the remainder stays for the next flush.
        while (_destroyQueue.Count > 0 && guard++ < 100)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c._destroyed) return;
        if (c is Transform) return;
        Deactivate(c);
        StopRoutinesOf(c);
        int starts = _routineStarts;
        // A component that never had Awake gets no OnDestroy either.
        if (c._awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { ReportFailure(c, e); }
        }
        c._destroyed = true;
        SyncDispatch(c);
        // The component is not yet marked destroyed inside OnDestroy, so StartRoutine still
        // accepts it as owner there. A changed count reveals this, and those routines are stopped
        // too.
        if (_routineStarts != starts) StopRoutinesOf(c);
        c.GameObject.DetachComponent(c);
        _compactNeeded = true;
    }

    private void DestroyObject(GameObject go)
    {
        if (go._destroyed) return;
        // children first so a parent's clean-up can still see nothing half-gone above it
        foreach (var child in go.Transform.Children.ToArray()) DestroyObject(child.GameObject);
        StopRoutinesOfObject(go);
        int starts = _routineStarts;
        // clean-up may add components or children; they go with the object too
        int guard = 0;
        bool more = true;
        // Ends after a pass that finds nothing alive. If an OnDestroy adds one component, pass one
        // handles the old ones, pass two the new one, and pass three ends the loop.
        while (more && guard++ < 100)
        {
            more = false;
            foreach (var c in go._components.ToArray())
            {
                if (c is Transform || c._destroyed) continue;
                more = true;
                // An inactive object already had its OnDisable calls when it was deactivated.
                if (go._activeInHierarchy) Deactivate(c);
                if (c._awoken)
                {
                    try { c.OnDestroy(); }
                    catch (Exception e) { ReportFailure(c, e); }
                }
                c._destroyed = true;
                SyncDispatch(c);
            }
            foreach (var child in go.Transform.Children.ToArray())
            {
                more = true;
                DestroyObject(child.GameObject);
            }
        }
        go.Transform._destroyed = true;
        go._destroyed = true;
        go._activeInHierarchy = false;
        if (_routineStarts != starts) StopRoutinesOfObject(go);
        // A parent is marked destroyed only after its children, so during a cascade Parent still
        // returns it and the child can be unlinked.
        go.Transform.Parent?.RemoveChildInternal(go.Transform);
        _compactNeeded = true;
    }

    /// <summary>
    /// Destroyed entries stay in _objects until this runs, which is why the searches below test
    /// _destroyed.
    /// </summary>
    private void Compact()
    {
        _compactNeeded = false;
        _objects.RemoveAll(static o => o._destroyed);
        _pendingStart.RemoveAll(static c => c._destroyed);
    }

    /// <summary>Destroys every object that does not survive loads, clean-up included, at once.</summary>
    internal void DestroySceneObjects(Func<GameObject, bool> which)
    {
        foreach (var go in _objects.ToArray())
        {
            // The predicate is asked only about roots; children go with their root whatever it
            // would say about them.
            if (go._destroyed || go.Transform.Parent is not null) continue;
            if (which(go)) DestroyObject(go);
        }
        FlushDestroyQueue();
        if (_compactNeeded) Compact();
    }

    // ---------------------------------------------------------------- finding

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            if (go._destroyed || (!includeInactive && !go._activeInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        // Objects come in the order they were registered, and one object can contribute several
        // matches.
        foreach (var go in _objects)
        {
            if (go._destroyed || (!includeInactive && !go._activeInHierarchy)) continue;
            foreach (var c in go._components)
                if (c is T t && !c._destroyed) result.Add(t);
        }
        return result;
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var go in _objects)
            if (!go._destroyed && go._activeInHierarchy && go.Name == name) return go;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
            if (!go._destroyed && go._activeInHierarchy && go.Tag == tag) return go;
        return null;
    }

    internal List<GameObject> FindAllWithTag(string tag)
    {
        var result = new List<GameObject>();
        foreach (var go in _objects)
            if (!go._destroyed && go._activeInHierarchy && go.Tag == tag) result.Add(go);
        return result;
    }

    // ---------------------------------------------------------------- templates

    internal GameObject BuildFromTemplate(GameObject prototype)
    {
        // An instance is made by running the builder again, not by copying the prototype. Later
        // changes to the prototype do not carry over, apart from its name and path. The builder
        // must be set, as BuildPrototype does.
        var root = prototype.TemplateBuilder!();
        root.Name = prototype.Name;
        root.TemplatePath = prototype.TemplatePath;
        return root;
    }

    internal GameObject BuildPrototype(string path, Func<GameObject> builder)
    {
        BeginTemplate();
        try
        {
            var proto = builder();
            proto.IsTemplate = true;
            proto.TemplateBuilder = builder;
            proto.TemplatePath = path;
            int slash = path.LastIndexOf('/');
            // The name is the last path segment: "props/crate" gives "crate", and a path without a
            // slash is used whole.
            proto.Name = slash >= 0 ? path[(slash + 1)..] : path;
            return proto;
        }
        finally
        {
            // Runs even if the builder throws; otherwise BuildingTemplate would stay true for
            // good.
            EndTemplate();
        }
    }

    private sealed class TypeInfoCache
    {
        /// <summary>
        /// Static and so shared by all worlds, hence the lock. Reflection runs once per component
        /// type instead of once per component added.
        /// </summary>
        private static readonly Dictionary<Type, TypeInfoCache> Cache = new();
        public byte Phases;

        public static TypeInfoCache Get(Type t)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(t, out var info)) return info;
                info = new TypeInfoCache
                {
                    Phases = (byte)((Overrides(t, nameof(Component.FixedUpdate)) ? FixedPhase : 0)
                        | (Overrides(t, nameof(Component.Update)) ? UpdatePhase : 0)
                        | (Overrides(t, nameof(Component.LateUpdate)) ? LatePhase : 0)),
                };
                Cache[t] = info;
                return info;
            }
        }

        private static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            // The lookup yields the most derived version, so an override in a class between
            // Component and t counts as well.
            return m != null && m.DeclaringType != typeof(Component);
        }
    }
}

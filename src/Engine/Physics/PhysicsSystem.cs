/*
 * Keeps a proxy per registered collider in a broad phase, answers ray and overlap queries, steps
 * vehicles and rigid bodies, and tells components when trigger overlaps begin, last or end. A
 * collider passed to MarkDirty waits in a queue until Sync refreshes it and marks it as touched.
 * FixedStep moves vehicles, then bodies, then runs StepTriggers, which re-tests the pairs of
 * touched colliders and sends the resulting calls once its own lists are settled. Raycast,
 * RaycastAll, Overlap and Candidates sync before they read the broad phase, while the two marked
 * queries leave that to the caller.
 */
namespace Engine;

/// <summary>
/// While Alive, a pair is held by _pairs, by _pairList and by the Pairs of both proxies. RemovePair
/// takes it out of all but _pairList, which StepTriggers purges later. EnteredStep keeps the first
/// stay call out of the step that sent the enter.
/// </summary>
internal sealed class TriggerPair
{
    public ColliderProxy A = null!, B = null!;
    public long Key;
    public bool Alive;
    public int EnteredStep;
}

/// <summary>
/// The physics world of one engine world: colliders in a broad phase, queries, trigger pairs,
/// rigid bodies and vehicles stepped once per fixed step.
/// </summary>
public sealed class PhysicsSystem : WorldSystem
{
    private readonly Dictionary<Collider, ColliderProxy> _proxies = new(ReferenceEqualityComparer.Instance);
    private readonly List<ColliderProxy> _dirty = new();
    /// <summary>
    /// Colliders to re-test at the next StepTriggers. The two lists swap roles there, so what is
    /// touched during callbacks waits for the following step.
    /// </summary>
    private List<ColliderProxy> _touched = new();
    private List<ColliderProxy> _touchedWork = new();
    private readonly List<TriggerPair> _pairScratch = new();
    private readonly List<TriggerPair> _lateExits = new();
    private bool _dispatching;
    private int _settleFrame = int.MinValue, _settleRegistry;
    private readonly BroadPhase _bp = new();
    internal BroadPhase Broad => _bp;
    private readonly Dictionary<long, TriggerPair> _pairs = new();
    private readonly List<TriggerPair> _pairList = new();
    /// <summary>
    /// Keys already tested in this step, so a pair whose two colliders both moved is tested once.
    /// </summary>
    private readonly HashSet<long> _evaluated = new();
    /// <summary>
    /// Shared by several methods, so no user callback may run while it is being walked; Evaluate
    /// keeps to this by queueing events instead of sending them.
    /// </summary>
    private readonly List<ColliderProxy> _scratch = new();
    // the triggers of the world: a moved solid collider can only pair with one of them
    private readonly List<ColliderProxy> _triggers = new();
    private int _triggersRegistry = -1, _triggersVersion = -1;
    private List<(int kind, TriggerPair pair)> _events = new();
    private List<(int kind, TriggerPair pair)> _eventsWork = new();
    internal readonly List<Rigidbody> Bodies = new();
    internal readonly List<WheelVehicle> Vehicles = new();
    private readonly uint[] _layerIgnore = new uint[32];
    private int _nextId;
    private int _step;
    internal int BodyVersion;
    /// <summary>Bumped when colliders join or leave (bodies re-gather their own).</summary>
    internal int RegistryVersion;

    /// <summary>Fixed steps run in this world so far.</summary>
    public int StepCount => _step;
    public int ColliderCount => _proxies.Count;

    public override int Order => -50;

    private static int Frame => World.Current.FrameCount;

    // ---------------------------------------------------------------- registration

    internal void Register(Collider c)
    {
        if (_proxies.ContainsKey(c)) return;
        // Ids only grow, so the smaller one marks the older collider; PairKey and the ray
        // tie-breaks need them distinct.
        var p = new ColliderProxy(this, c, ++_nextId);
        var t = c.Transform;
        if (t.Watcher is not TransformWatch w) t.Watcher = w = new TransformWatch();
        w.Proxies.Add(p);
        p.Refresh(); // also leaves the transform clean, so its next change reaches the watcher
        _proxies[c] = p;
        c._proxy = p;
        _bp.AddLoose(p);
        // Touched without having moved, so that overlaps present from the start are found at the
        // next trigger step.
        Touch(p);
        RegistryVersion++;
    }

    internal void Unregister(Collider c)
    {
        if (!_proxies.Remove(c, out var p)) return;
        // The proxy is marked dead and leaves the registry and broad phase before any exit is
        // sent, because callbacks can come back into this system. Sync and StepTriggers skip it if
        // it still waits in their lists.
        p.Dead = true;
        RegistryVersion++;
        c._proxy = null;
        if (p.Transform.Watcher is TransformWatch w)
        {
            w.Proxies.Remove(p);
            if (w.Proxies.Count == 0) p.Transform.Watcher = null;
        }
        _bp.RemoveLoose(p);
        _bp.TakeOutOfTree(p);
        if (p.Pairs.Count > 0)
        {
            // exits are sent at once: the collider is leaving the world now. Inside a trigger
            // callback they wait until the calls under way are done, so both sides hear enter before exit.
            var gone = p.Pairs.ToArray();
            foreach (var pair in gone) RemovePair(pair);
            if (_dispatching) _lateExits.AddRange(gone);
            else foreach (var pair in gone) Send(2, pair);
        }
    }

    internal void MarkDirty(ColliderProxy p)
    {
        if (p.Dirty || p.Dead) return;
        p.Dirty = true;
        _dirty.Add(p);
    }

    private void Touch(ColliderProxy p)
    {
        if (p.Touched) return;
        p.Touched = true;
        _touched.Add(p);
    }

    /// <summary>
    /// Needs moves in at least two frames, the last less than 30 frames ago: after a last move in
    /// frame 100 this holds through frame 129. A first single jump does not count, so such a proxy
    /// can settle at the next rebuild.
    /// </summary>
    private static bool IsMoving(ColliderProxy p) => p.MoveFrames >= 2 && Frame - p.LastMoveFrame < 30;

    /// <summary>Brings every moved collider up to date and settles still ones back into the tree.</summary>
    internal void Sync()
    {
        int frame = Frame;
        if (_dirty.Count > 0)
        {
            foreach (var p in _dirty)
            {
                p.Dirty = false;
                if (p.Dead) continue;
                p.Refresh();
                if (p.LastMoveFrame != frame) { p.MoveFrames++; p.LastMoveFrame = frame; }
                // A matching epoch means the proxy sits in the current tree and has to become
                // loose; otherwise it is loose already and its entry is just updated.
                if (p.TreeEpoch == _bp.Epoch)
                {
                    _bp.TakeOutOfTree(p);
                    _bp.AddLoose(p);
                }
                else _bp.Moved(p);
                Touch(p);
            }
            _dirty.Clear();
        }
        int loose = _bp.Loose.Count;
        if (loose == 0 && _bp.StaleInTree < 256) return;
        // the settle check once per frame, unless colliders came or went since
        if (frame == _settleFrame && RegistryVersion == _settleRegistry) return;
        _settleFrame = frame; _settleRegistry = RegistryVersion;
        int since = frame - _bp.LastBuildFrame;
        // In the frame of the last build, another is considered only with 512 or more loose
        // proxies.
        if (since < 1 && loose < 512) return;
        int settled = 0;
        foreach (var p in _bp.Loose) if (!IsMoving(p)) settled++;
        // Rebuilds for 64 settled proxies, or for a single one once 30 frames have passed since
        // the last build. Stale tree entries force it alone when they exceed 256 or half the tree,
        // whichever is larger: with a TreeSize of 1000, from 501 on.
        bool rebuild = settled > 0 && (settled >= 64 || since >= 30) || _bp.StaleInTree > Math.Max(256, _bp.TreeSize / 2);
        if (rebuild) _bp.Rebuild(_proxies.Values, IsMoving, Frame);
    }

    // ---------------------------------------------------------------- layers

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        // Both rows are written so LayersIgnored answers alike in either order: ignoring 3 and 5
        // sets bit 5 in row 3 and bit 3 in row 5. A trigger pair follows the change when one of
        // its colliders is next touched.
        if (ignore) { _layerIgnore[a] |= 1u << b; _layerIgnore[b] |= 1u << a; }
        else { _layerIgnore[a] &= ~(1u << b); _layerIgnore[b] &= ~(1u << a); }
    }

    internal bool LayersIgnored(int a, int b) => (_layerIgnore[a] & (1u << b)) != 0;

    // ---------------------------------------------------------------- queries

    private struct NearestVisitor : IRayVisitor
    {
        public Vector3 O, D;
        public int Mask;
        public bool Triggers;
        public ColliderProxy? Best;
        public float BestT;
        public Vector3 BestN;

        /// <summary>
        /// Returns how far the ray still needs to look: the hit distance after a better hit,
        /// otherwise maxT unchanged. Layer and trigger state come packed in flags, so filtering
        /// does not read the proxy.
        /// </summary>
        public float Visit(ColliderProxy p, in WorldShape shape, int flags, float maxT)
        {
            if ((Mask & (1 << (flags & BroadPhase.LayerBits))) == 0) return maxT;
            if (!Triggers && (flags & BroadPhase.TriggerFlag) != 0) return maxT;
            if (!shape.Raycast(O, D, maxT, out float t, out var n)) return maxT;
            // at an equal distance the older collider keeps the hit, whatever order the tree gave
            if (t == BestT && Best is not null && Best.Id < p.Id) return maxT;
            Best = p; BestT = t; BestN = n;
            return t;
        }
    }

    private struct AllVisitor : IRayVisitor
    {
        public Vector3 O, D;
        public int Mask;
        public bool Triggers;
        public List<RaycastHit> Hits;

        /// <summary>
        /// Hands back maxT even after a hit, so farther colliders are reported too.
        /// </summary>
        public float Visit(ColliderProxy p, in WorldShape shape, int flags, float maxT)
        {
            if ((Mask & (1 << (flags & BroadPhase.LayerBits))) == 0) return maxT;
            if (!Triggers && (flags & BroadPhase.TriggerFlag) != 0) return maxT;
            if (shape.Raycast(O, D, maxT, out float t, out var n))
                Hits.Add(new RaycastHit(p.Collider, O + D * t, n, t));
            return maxT;
        }
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, bool triggers)
    {
        hit = default;
        var d = Mathx.NormalizeSafe(direction);
        // The negated test refuses a NaN distance along with zero and negative ones.
        if (d == Vector3.Zero || !(maxDistance > 0)) return false;
        Sync();
        var v = new NearestVisitor { O = origin, D = d, Mask = mask, Triggers = triggers, BestT = float.PositiveInfinity };
        _bp.Ray(origin, d, maxDistance, ref v);
        if (v.Best is null) return false;
        hit = new RaycastHit(v.Best.Collider, origin + d * v.BestT, v.BestN, v.BestT);
        return true;
    }

    internal void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, List<RaycastHit> into)
    {
        var d = Mathx.NormalizeSafe(direction);
        if (d == Vector3.Zero || !(maxDistance > 0)) return;
        Sync();
        var v = new AllVisitor { O = origin, D = d, Mask = mask, Triggers = triggers, Hits = into };
        _bp.Ray(origin, d, maxDistance, ref v);
        // The whole list is sorted, entries the caller left in it included. List.Sort is not
        // stable, so the id settles equal distances; it is read through _proxy, so the colliders
        // must still be registered.
        into.Sort(static (a, b) =>
        {
            int c = a.Distance.CompareTo(b.Distance);
            return c != 0 ? c : a.Collider._proxy!.Id.CompareTo(b.Collider._proxy!.Id);
        });
    }

    internal void Overlap(in WorldShape shape, int mask, bool triggers, List<Collider> into)
    {
        Sync();
        _scratch.Clear();
        _bp.Query(shape.Bounds(), _scratch);
        foreach (var p in _scratch)
        {
            if ((mask & (1 << p.Layer)) == 0) continue;
            if (!triggers && p.IsTrigger) continue;
            if (Geo.Overlap(shape, p.Shape)) into.Add(p.Collider);
        }
        _scratch.Clear();
    }

    /// <summary>Solid colliders whose bounds overlap the box (for movers); the list is reused by the caller.</summary>
    internal void Candidates(in Aabb box, List<ColliderProxy> into)
    {
        // Filtering is left to the caller: Rigidbody skips dead, trigger and own colliders itself,
        // and clears the list beforehand.
        Sync();
        _bp.Query(box, into);
    }

    /// <summary>All colliders in the world (navigation bakes from these).</summary>
    internal IEnumerable<ColliderProxy> AllProxies { get { Sync(); return _proxies.Values; } }

    private struct FilteredAllVisitor : IRayVisitor
    {
        public Vector3 O, D;
        public int Stamp;
        public List<(float t, Vector3 n, ColliderProxy p)> Hits;

        public float Visit(ColliderProxy p, in WorldShape shape, int flags, float maxT)
        {
            if (p.Mark != Stamp) return maxT;
            if (shape.Raycast(O, D, maxT, out float t, out var n)) Hits.Add((t, n, p));
            return maxT;
        }
    }

    /// <summary>Ray against the colliders whose <see cref="ColliderProxy.Mark"/> equals the stamp; every hit, unsorted.</summary>
    internal void RaycastMarked(Vector3 o, Vector3 d, float maxT, int stamp, List<(float t, Vector3 n, ColliderProxy p)> into)
    {
        // Neither syncs nor normalises: the caller stamps the wanted proxies first, and d is used
        // as given.
        var v = new FilteredAllVisitor { O = o, D = d, Stamp = stamp, Hits = into };
        _bp.Ray(o, d, maxT, ref v);
    }

    /// <summary>Whether a shape overlaps any collider carrying the stamp.</summary>
    internal bool OverlapsMarked(in WorldShape shape, int stamp)
    {
        _scratch.Clear();
        _bp.Query(shape.Bounds(), _scratch);
        foreach (var p in _scratch)
            if (p.Mark == stamp && Geo.Overlap(shape, p.Shape)) { _scratch.Clear(); return true; }
        _scratch.Clear();
        return false;
    }

    internal ColliderProxy? ProxyOf(Collider c) => _proxies.GetValueOrDefault(c);

    internal Rigidbody? BodyOf(ColliderProxy p)
    {
        // The answer, null included, is cached per proxy until a Rigidbody is enabled or disabled.
        // If the body found is disabled the result is null, with no search further up.
        if (p.BodyVersion != BodyVersion)
        {
            p.BodyVersion = BodyVersion;
            p.Body = p.Collider.GetComponentInParent<Rigidbody>();
            if (p.Body != null && !p.Body!.Enabled) p.Body = null;
        }
        return p.Body;
    }

    // ---------------------------------------------------------------- stepping

    public override void FixedStep(float dt)
    {
        _step++;
        // Indexed loops, because a contact callback may enable or disable a body and change the
        // list, which would make a foreach throw. Triggers run last and so see this step's
        // positions.
        for (int i = 0; i < Vehicles.Count; i++) Vehicles[i].Step(dt);
        for (int i = 0; i < Bodies.Count; i++) Bodies[i].Step(dt);
        StepTriggers();
    }

    /// <summary>
    /// The smaller id goes into the upper half, so order does not matter: ids 7 and 3 give 3 x 2^32
    /// + 7 = 12884901895 either way.
    /// </summary>
    private static long PairKey(ColliderProxy a, ColliderProxy b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// A pair needs at least one trigger, two GameObjects, layers that are not ignored and no
    /// shared body. Two colliders without a body pass the last test, since null does not count as
    /// shared.
    /// </summary>
    private bool Eligible(ColliderProxy a, ColliderProxy b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return false;
        if (ReferenceEquals(a.Collider.GameObject, b.Collider.GameObject)) return false;
        if (LayersIgnored(a.Layer, b.Layer)) return false;
        var ba = BodyOf(a);
        return ba == null || !ReferenceEquals(ba, BodyOf(b));
    }

    internal void StepTriggers()
    {
        Sync();
        _evaluated.Clear();
        _events.Clear();
        (_touched, _touchedWork) = (_touchedWork, _touched);
        _touched.Clear();
        if (_triggersRegistry != RegistryVersion || _triggersVersion != Collider.TriggerVersion)
        {
            _triggersRegistry = RegistryVersion;
            _triggersVersion = Collider.TriggerVersion;
            _triggers.Clear();
            foreach (var q in _proxies.Values) if (q.IsTrigger) _triggers.Add(q);
        }
        // few triggers among many moving solids (a crowd): test each mover against the triggers
        // alone, not against every collider near it
        bool fewTriggers = _triggers.Count <= 64;
        foreach (var p in _touchedWork)
        {
            p.Touched = false;
            if (p.Dead) continue;
            // Known pairs come first: colliders that have parted may not turn up in a query, so
            // their exit is found here. The copy is needed because Evaluate can remove from
            // p.Pairs.
            _pairScratch.Clear();
            _pairScratch.AddRange(p.Pairs);
            foreach (var pair in _pairScratch) Evaluate(pair.A, pair.B);
            if (fewTriggers && !p.IsTrigger)
            {
                for (int i = 0; i < _triggers.Count; i++)
                {
                    var q = _triggers[i];
                    if (!ReferenceEquals(p, q) && p.Box.Overlaps(q.Box)) Evaluate(p, q);
                }
                continue;
            }
            _scratch.Clear();
            _bp.Query(p.Box, _scratch);
            foreach (var q in _scratch)
                if (!ReferenceEquals(p, q)) Evaluate(p, q);
            _scratch.Clear();
        }
        // Lasting pairs get a stay whether they moved or not. One entered in step 12 gets its
        // first stay in step 13.
        foreach (var pair in _pairList)
            if (pair.Alive && pair.EnteredStep != _step) _events.Add((1, pair));
        _touchedWork.Clear();
        _pairList.RemoveAll(static p => !p.Alive);
        if (_events.Count == 0) return;
        // callbacks may add or remove colliders, which must not disturb this list
        (_events, _eventsWork) = (_eventsWork, _events);
        _events.Clear();
        _dispatching = true;
        try
        {
            foreach (var (kind, pair) in _eventsWork)
            {
                // a callback earlier in this list may have taken a collider out: its exit follows below
                if (kind != 2 && !pair.Alive) continue;
                Send(kind, pair);
            }
            // An exit callback may take out more colliders and append here, so the list is walked
            // by index until nothing is left.
            for (int i = 0; i < _lateExits.Count; i++) Send(2, _lateExits[i]);
        }
        finally
        {
            // Reset even if a call throws, or later exits would be queued instead of sent at once.
            _dispatching = false;
            _lateExits.Clear();
            _eventsWork.Clear();
        }
    }

    private void Evaluate(ColliderProxy a, ColliderProxy b)
    {
        long key = PairKey(a, b);
        if (!_evaluated.Add(key)) return;
        bool overlap = !a.Dead && !b.Dead && Eligible(a, b) && Geo.Overlap(a.Shape, b.Shape);
        bool had = _pairs.TryGetValue(key, out var pair);
        if (overlap && !had)
        {
            // the trigger side first, so receivers see (trigger, other) consistently
            if (!a.IsTrigger) (a, b) = (b, a);
            pair = new TriggerPair { A = a, B = b, Key = key, Alive = true, EnteredStep = _step };
            _pairs[key] = pair;
            _pairList.Add(pair);
            a.Pairs.Add(pair); b.Pairs.Add(pair);
            _events.Add((0, pair));
        }
        else if (!overlap && had)
        {
            RemovePair(pair!);
            _events.Add((2, pair!));
        }
    }

    /// <summary>
    /// Sends nothing itself; the caller has to send or queue the exit.
    /// </summary>
    private void RemovePair(TriggerPair pair)
    {
        pair.Alive = false;
        _pairs.Remove(pair.Key);
        pair.A.Pairs.Remove(pair);
        pair.B.Pairs.Remove(pair);
    }

    /// <summary>kind 0 enter, 1 stay, 2 exit; both sides hear it.</summary>
    private void Send(int kind, TriggerPair pair)
    {
        var a = pair.A.Collider; var b = pair.B.Collider;
        // Both bodies are looked up before the first call, so a callback cannot change who hears
        // this event. The comparisons below keep a body on its collider's own GameObject from
        // being told twice.
        var ra = BodyOf(pair.A);
        var rb = BodyOf(pair.B);
        SendTo(kind, a.GameObject, b, pair);
        if (ra != null && !ReferenceEquals(ra.GameObject, a.GameObject)) SendTo(kind, ra.GameObject, b, pair);
        SendTo(kind, b.GameObject, a, pair);
        if (rb != null && !ReferenceEquals(rb.GameObject, b.GameObject)) SendTo(kind, rb.GameObject, a, pair);
    }

    private static void SendTo(int kind, GameObject go, Collider other, TriggerPair pair)
    {
        if (go.IsDestroyed) return;
        var comps = go._components;
        // Count is read again on each turn, so callbacks may add or remove components. An
        // exception is reported for its component and the rest are still called.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed || !c.Enabled || c is Transform) continue;
            try
            {
                switch (kind)
                {
                    case 0: c.OnTriggerEnter(other); break;
                    case 1: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { World.ReportFailure(c, e); }
        }
    }

    /// <summary>
    /// Follows the rules of SendTo, but Rigidbody.Contact calls it in the middle of a body's step,
    /// not from a queue.
    /// </summary>
    internal static void SendCollision(GameObject go, Collision collision)
    {
        if (go.IsDestroyed) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed || !c.Enabled || c is Transform) continue;
            try { c.OnCollisionEnter(collision); }
            catch (Exception e) { World.ReportFailure(c, e); }
        }
    }
}

namespace Engine;

/// <summary>What a layer is playing.</summary>
public readonly record struct AnimatorStateInfo(string Name, int Hash, float NormalizedTime, float Length, bool Loop)
{
    /// <summary>Whether this is the named state.</summary>
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Bool flags pick states (see
/// <see cref="AnimatorLayer"/>); Play and CrossFade enter states directly. Time moves on in the
/// animation system after LateUpdate, by the frame time × <see cref="Speed"/> × the state's speed.
/// A clip's events are sent as messages to this object once per pass of their time (a long frame
/// that passes several loops sends one per loop); during a cross-fade the events of the state
/// being faded to are sent, not those of the one fading out. With <see cref="ApplyPose"/> the
/// sampled pose turns the objects under this one named as bones (their rest rotation times the
/// pose rotation).
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private bool[] _flags = Array.Empty<bool>();
    private string[] _flagNames = Array.Empty<string>();
    private Vector3? _lookAt;
    private float _lookWeight = 1f;
    private Layer[] _layers = Array.Empty<Layer>();
    // bone objects found so far (by bone number)
    private List<int> _foundIds = new();
    private int _builtVersion;

    private sealed class Layer
    {
        public AnimatorLayer Def = null!;
        public AnimatorState?[] ByFlag = Array.Empty<AnimatorState?>();
        public AnimatorState? Current;
        // double: a loop played for hours keeps its event timing
        public double Time;
        public AnimatorState? Next;
        public double NextTime;
        public float FadeLength, FadeElapsed;
        public AnimatorState? Chosen;
        // bumped by Play and CrossFade: an event handler that restarts the layer ends the pass in progress
        public int Epoch;
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set { _controller = value; Build(); }
    }

    /// <summary>Playback speed of every layer; 0 holds the pose.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Turn the bone objects under this one each frame (off when the host poses from <see cref="SamplePose"/>).</summary>
    public bool ApplyPose { get; set; } = true;

    /// <summary>Bool parameter names in declaration order.</summary>
    public IReadOnlyList<string> Parameters => _controller != null ? _controller.Parameters : Array.Empty<string>();
    public int LayerCount { get { Sync(); return _layers.Length; } }

    /// <summary>A stable number for a state or parameter name (FNV-1a over its characters).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name) { h ^= ch; h *= 16777619; }
            return (int)h;
        }
    }

    // a controller filled in after it was given to this animator: take in its new parameters, states and layers
    private void Sync()
    {
        if (_controller != null && _controller.Version != _builtVersion) Build();
    }

    private void Build()
    {
        foreach (int id in _foundIds) { _slots[id].Found = false; _slots[id].T = null; }
        _foundIds.Clear();
        if (_controller == null) { _flags = Array.Empty<bool>(); _flagNames = Array.Empty<string>(); _layers = Array.Empty<Layer>(); return; }
        _builtVersion = _controller.Version;
        var ps = _controller.Parameters;
        // flags of the same name survive a change of controller
        var kept = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < _flags.Length && i < _flagNames.Length; i++) if (_flags[i]) kept.Add(_flagNames[i]);
        _flagNames = ps.ToArray();
        _flags = new bool[ps.Count];
        for (int i = 0; i < ps.Count; i++) _flags[i] = kept.Contains(ps[i]);
        _layers = new Layer[_controller.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            var def = _controller.Layers[i];
            var l = new Layer { Def = def, ByFlag = new AnimatorState?[ps.Count] };
            for (int p = 0; p < ps.Count; p++) l.ByFlag[p] = def.States.FirstOrDefault(s => s.Flag == ps[p]);
            l.Chosen = Choose(l);
            l.Current = l.Chosen;
            _layers[i] = l;
        }
    }

    // ------------------------------------------------------------------ flags

    private int IndexOf(string name)
    {
        Sync();
        if (_controller == null) return -1;
        var ps = _controller.Parameters;
        for (int i = 0; i < ps.Count; i++) if (ps[i] == name) return i;
        return -1;
    }

    public bool GetBool(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && _flags[i];
    }

    /// <summary>Sets a flag; an unknown name is reported and ignored.</summary>
    public void SetBool(string name, bool value)
    {
        int i = IndexOf(name);
        if (i < 0) { Debug.LogWarning($"animator on '{Name}' has no parameter '{name}'", GameObject); return; }
        _flags[i] = value;
    }

    /// <summary>Clears every flag in declaration order, then sets the named one (the character convention).</summary>
    public void SetOnly(string name)
    {
        Sync();
        for (int i = 0; i < _flags.Length; i++) _flags[i] = false;
        SetBool(name, true);
    }

    private AnimatorState? Choose(Layer l)
    {
        for (int p = 0; p < _flags.Length; p++)
            if (_flags[p] && l.ByFlag[p] != null) return l.ByFlag[p];
        return l.Def.Default;
    }

    // ------------------------------------------------------------------ states

    public bool HasState(int layer, int stateHash)
    {
        Sync();
        return layer >= 0 && layer < _layers.Length && _layers[layer].Def.Find(stateHash) != null;
    }
    public bool HasState(int layer, string state) => HasState(layer, StringToHash(state));

    public string GetLayerName(int layer) { Sync(); return _layers[layer].Def.Name; }

    /// <summary>Enters a state at once at a normalised time. Layer -1 takes the first layer that has it.</summary>
    public void Play(string state, int layer = -1, float normalizedTime = 0f)
    {
        if (!Resolve(state, ref layer, out var s)) return;
        var l = _layers[layer];
        l.Current = s;
        l.Time = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * s.Clip.Length;
        l.Next = null;
        l.Epoch++;
    }

    /// <summary>
    /// Fades from what plays to a state over some seconds (of animator time); the state starts at
    /// the normalised time. Fading to the state already playing restarts it.
    /// </summary>
    public void CrossFade(string state, float seconds, int layer = -1, float normalizedTime = 0f)
    {
        if (!Resolve(state, ref layer, out var s)) return;
        var l = _layers[layer];
        l.Epoch++;
        float t = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * s.Clip.Length;
        if (seconds <= 0f || l.Current == null)
        {
            l.Current = s; l.Time = t; l.Next = null;
            return;
        }
        if (l.Next != null)
        {
            // a fade during a fade starts from where the first was heading
            l.Current = l.Next;
            l.Time = l.NextTime;
        }
        l.Next = s;
        l.NextTime = t;
        l.FadeLength = seconds;
        l.FadeElapsed = 0f;
    }

    private bool Resolve(string state, ref int layer, out AnimatorState s)
    {
        s = null!;
        Sync();
        if (layer < 0)
        {
            for (int i = 0; i < _layers.Length; i++)
                if (_layers[i].Def.Find(state) != null) { layer = i; break; }
        }
        var found = layer >= 0 && layer < _layers.Length ? _layers[layer].Def.Find(state) : null;
        if (found == null)
        {
            Debug.LogWarning($"animator on '{Name}' has no state '{state}'", GameObject);
            return false;
        }
        s = found;
        return true;
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer) { Sync(); return Info(_layers[layer].Current, _layers[layer].Time); }

    /// <summary>The state being faded to; an empty info when no fade runs.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer) { Sync(); return Info(_layers[layer].Next, _layers[layer].NextTime); }

    public bool IsInTransition(int layer) { Sync(); return _layers[layer].Next != null; }

    private static AnimatorStateInfo Info(AnimatorState? s, double time)
    {
        if (s == null) return new AnimatorStateInfo("", 0, 0f, 0f, false);
        float len = s.Clip.Length;
        // grows past 1: the whole part counts the loops played
        return new AnimatorStateInfo(s.Name, s.Hash, len > 0 ? (float)(time / len) : 1f, len, s.Clip.Loop);
    }

    // ------------------------------------------------------------------ time

    /// <summary>Moves every layer on by a frame: flag choice, fades, events, clip ends.</summary>
    internal void Advance(float dt)
    {
        Sync();
        float step = dt * Speed;
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            var chosen = Choose(l);
            if (!ReferenceEquals(chosen, l.Chosen))
            {
                l.Chosen = chosen;
                var heading = l.Next ?? l.Current;
                if (chosen != null && !ReferenceEquals(chosen, heading)) CrossFade(chosen.Name, l.Def.TransitionTime, i);
            }
            if (step <= 0f || l.Current == null) continue;

            if (l.Next == null)
            {
                var s = l.Current;
                double prev = l.Time;
                l.Time += step * s.Speed;
                if (!Fire(s, prev, l.Time, l, current: true)) return;
                // strictly past the end: a frame that lands on it exactly still sends the events at the end next frame
                if (ReferenceEquals(l.Current, s) && l.Next == null && !s.Clip.Loop && s.Next != null && l.Time > s.Clip.Length)
                    CrossFade(s.Next, l.Def.TransitionTime, i);
            }
            else
            {
                var n = l.Next;
                l.Time += step * l.Current.Speed;
                double prev = l.NextTime;
                l.NextTime += step * n.Speed;
                l.FadeElapsed += step;
                if (!Fire(n, prev, l.NextTime, l, current: false)) return;
                if (ReferenceEquals(l.Next, n) && l.FadeElapsed >= l.FadeLength)
                {
                    l.Current = n;
                    l.Time = l.NextTime;
                    l.Next = null;
                }
            }
        }
    }

    /// <summary>Sends the events of a state between two times; false when this animator went away meanwhile.</summary>
    private bool Fire(AnimatorState s, double from, double to, Layer l, bool current)
    {
        var clip = s.Clip;
        if (clip.Events.Count == 0 || to <= from) return true;
        float len = clip.Length;
        long k0 = 0, k1 = 0;
        if (clip.Loop && len > 0f)
        {
            // from one pass back: an event at the very end of a pass that ended exactly at `from` is due now
            k0 = Math.Max(0L, (long)Math.Floor(from / len) - 1);
            k1 = (long)Math.Floor(to / len);
            if (k1 - k0 > 1000) k0 = k1 - 1000; // a runaway step sends at most a thousand loops
        }
        int epoch = l.Epoch;
        for (long k = k0; k <= k1; k++)
        {
            var events = clip.Events;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                double t = (double)k * len + e.Time;
                if (t < from || t >= to) continue;
                try { GameObject.SendMessage(e.Method, e.Argument); }
                catch (Exception ex) { Debug.LogError($"animation event '{e.Method}' of '{clip.Name}' on '{Name}' failed: {ex.InnerException ?? ex}", GameObject); }
                if (!IsActiveAndEnabled) return false;
                // the handler moved or restarted the layer: the rest of this pass belongs to playback that no longer runs
                if (l.Epoch != epoch || !ReferenceEquals(current ? l.Current : l.Next, s)) return true;
            }
        }
        return true;
    }

    // ------------------------------------------------------------------ pose

    /// <summary>
    /// Bone name to local rotation for what plays now: each layer's state (blended during a fade;
    /// a bone one side does not key counts as unturned), upper layers over lower ones by weight.
    /// </summary>
    public Dictionary<string, Quaternion> SamplePose()
    {
        var pose = new Dictionary<string, Quaternion>(StringComparer.Ordinal);
        int mark = SampleInto();
        foreach (int id in _poseIds) if (_slots[id].PoseMark == mark) pose[BoneNumbers.Name(id)] = _slots[id].Pose;
        return pose;
    }

    // Everything posing knows of one bone, by bone number, side by side in one array: a crowd poses
    // hundreds of characters a frame, and each separate array would be one more cache miss per bone.
    // A bone is in the pose (or the layer's pose) when its mark is the current one.
    private struct Slot
    {
        public Quaternion Pose, LayerPose, Rest;
        public Transform? T;
        public int PoseMark, LayerMark;
        public bool Found;
    }

    // reused every frame, so an animated character allocates nothing and looks up no names
    private Slot[] _slots = Array.Empty<Slot>();
    private int _mark;
    private List<int> _poseIds = new(), _layerIds = new();

    private void Fit()
    {
        int n = BoneNumbers.Count;
        if (_slots.Length >= n) return;
        Array.Resize(ref _slots, Math.Max(n, 8));
    }

    private int NextMark()
    {
        if (_mark == int.MaxValue)
        {
            for (int i = 0; i < _slots.Length; i++) { _slots[i].PoseMark = 0; _slots[i].LayerMark = 0; }
            _mark = 0;
        }
        return ++_mark;
    }

    private void SetLayer(int id, Quaternion q, int mark)
    {
        ref var s = ref _slots[id];
        if (s.LayerMark != mark) { s.LayerMark = mark; _layerIds.Add(id); }
        s.LayerPose = q;
    }

    /// <summary>Samples what plays now into the pose arrays; returns the pose's mark.</summary>
    private int SampleInto()
    {
        Fit();
        int pose = NextMark();
        _poseIds.Clear();
        foreach (var l in _layers)
        {
            if (l.Current == null) continue;
            int layer = NextMark();
            _layerIds.Clear();
            var cc = l.Current.Clip;
            float nt = Normalized(cc, l.Time);
            var ids = cc.BoneIds;
            if (l.Next == null)
            {
                for (int i = 0; i < ids.Count; i++) SetLayer(ids[i], cc.SampleAt(i, nt), layer);
            }
            else
            {
                float w = l.FadeLength > 0 ? Mathx.Clamp01(l.FadeElapsed / l.FadeLength) : 1f;
                var nc = l.Next.Clip;
                float nnt = Normalized(nc, l.NextTime);
                for (int i = 0; i < ids.Count; i++)
                {
                    int j = nc.IndexOfBone(ids[i]);
                    SetLayer(ids[i], Mathx.Slerp(cc.SampleAt(i, nt), j >= 0 ? nc.SampleAt(j, nnt) : Quaternion.Identity, w), layer);
                }
                var nextIds = nc.BoneIds;
                for (int i = 0; i < nextIds.Count; i++)
                    if (_slots[nextIds[i]].LayerMark != layer) SetLayer(nextIds[i], Mathx.Slerp(Quaternion.Identity, nc.SampleAt(i, nnt), w), layer);
            }
            float weight = ReferenceEquals(l, _layers[0]) ? 1f : Mathx.Clamp01(l.Def.Weight);
            foreach (int id in _layerIds)
            {
                ref var s = ref _slots[id];
                var q = s.LayerPose;
                if (s.PoseMark == pose) s.Pose = Mathx.Slerp(s.Pose, q, weight);
                else
                {
                    s.PoseMark = pose;
                    _poseIds.Add(id);
                    s.Pose = Mathx.Slerp(Quaternion.Identity, q, weight);
                }
            }
        }
        return pose;
    }

    private string _lookAtBone = CharacterBones.Head;
    private int _lookAtId = -1;

    /// <summary>Bone turned towards the look point.</summary>
    public string LookAtBone
    {
        get => _lookAtBone;
        set { _lookAtBone = value; _lookAtId = -1; }
    }
    /// <summary>Largest head turn to either side, in degrees.</summary>
    public float LookAtMaxYaw { get; set; } = 70f;
    /// <summary>Largest head tilt up or down, in degrees.</summary>
    public float LookAtMaxPitch { get; set; } = 40f;

    /// <summary>
    /// Turns the look bone towards a world point (yaw and pitch within the limits, relative to its
    /// parent) after the pose, at a weight 0..1; it holds until changed or cleared. Only bone
    /// objects are turned: <see cref="SamplePose"/> does not include it.
    /// </summary>
    public void SetLookAtPosition(Vector3 worldPoint, float weight = 1f)
    {
        _lookAt = worldPoint;
        _lookWeight = Mathx.Clamp01(weight);
    }

    public void ClearLookAt() => _lookAt = null;

    // the loops played do not matter to a pose; only the place in the clip does
    private static float Normalized(AnimationClip c, double time)
    {
        if (c.Length <= 0) return 1f;
        double n = time / c.Length;
        return (float)(c.Loop ? n - Math.Floor(n) : Math.Min(n, 1.0));
    }

    internal void PoseBones()
    {
        if (!ApplyPose) return;
        int pose = SampleInto();
        // bones turned before but not keyed now (a clip that left them, a look that ended) go back to rest
        foreach (int id in _foundIds)
        {
            ref var s = ref _slots[id];
            var t = s.T;
            if (t != null && s.PoseMark != pose) t!.LocalRotation = s.Rest;
        }
        foreach (int id in _poseIds)
        {
            var t = Bone(id);
            if (t != null) t!.LocalRotation = _slots[id].Rest * _slots[id].Pose;
        }
        if (_lookAt is { } point) LookAt(point);
    }

    /// <summary>The bone's object under this one, found by name once (again when it was destroyed, or not there yet).</summary>
    private Transform? Bone(int id)
    {
        ref var s = ref _slots[id];
        var t = s.T;
        if (s.Found && t != null) return t;
        t = Transform.FindDeep(BoneNumbers.Name(id));
        if (t == null) return null;
        if (!s.Found) { s.Found = true; _foundIds.Add(id); }
        s.T = t;
        s.Rest = t!.LocalRotation;
        return t;
    }

    private void LookAt(Vector3 point)
    {
        if (_lookAtId < 0) _lookAtId = BoneNumbers.Of(_lookAtBone);
        Fit();
        var head = Bone(_lookAtId);
        if (head == null) return;
        var parent = head.Parent;
        var dir = point - head.Position;
        if (parent != null) dir = parent.InverseTransformDirection(dir);
        if (dir.LengthSquared() < 1e-8f) return;
        float yaw = MathF.Atan2(dir.X, dir.Z) * Mathx.Rad2Deg;
        float pitch = -MathF.Atan2(dir.Y, MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z)) * Mathx.Rad2Deg;
        var look = Mathx.Euler(Mathx.Clamp(pitch, -LookAtMaxPitch, LookAtMaxPitch), Mathx.Clamp(yaw, -LookAtMaxYaw, LookAtMaxYaw), 0f);
        head.LocalRotation = Mathx.Slerp(head.LocalRotation, look, _lookWeight);
    }

    // ------------------------------------------------------------------ life

    protected internal override void OnEnable() => World.Current.GetSystem<AnimationSystem>().Animators.Add(this);
    protected internal override void OnDisable() => World.Current.GetSystem<AnimationSystem>().Animators.Remove(this);

    protected internal override void OnCloned(Component source)
    {
        // flags were copied; the playing states start over on the copy
        _flags = (bool[])_flags.Clone();
        _flagNames = (string[])_flagNames.Clone();
        _layers = Array.Empty<Layer>();
        Build();
    }
}

/// <summary>Moves every active animator on once a frame, after LateUpdate and before audio.</summary>
public sealed class AnimationSystem : WorldSystem
{
    internal readonly List<Animator> Animators = new(64);

    public override int Order => -50;

    // a copy to walk, since event handlers may enable or disable animators; kept to spare a copy per frame
    private readonly List<Animator> _walk = new(64);

    public override void LateFrame()
    {
        float dt = Time.DeltaTime;
        _walk.Clear();
        _walk.AddRange(Animators);
        foreach (var a in _walk)
        {
            if (!a.IsActiveAndEnabled) continue;
            a.Advance(dt);
            if (a.IsActiveAndEnabled) a.PoseBones();
        }
        _walk.Clear();
    }
}

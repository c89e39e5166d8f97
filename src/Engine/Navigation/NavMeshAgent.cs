namespace Engine;

/// <summary>
/// Walks its object along paths on the walkable grid. Setting a destination plans a path at the
/// agent's next step (<see cref="PathPending"/> until then) and clears <see cref="IsStopped"/>:
/// stopping holds the agent only until it is given somewhere new to go. The agent follows its
/// path's corners exactly (it never leaves the grid), speeds up with <see cref="Acceleration"/>,
/// brakes before the end and turns its object towards where it walks. Agents do not avoid each other.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private readonly NavMeshPath _path = new();
    private int _corner;
    private float _speedNow;
    private Vector3 _destination;
    private bool _pending;
    private bool _hasPath;
    private bool _placed;
    private bool _stopped;
    private int _goalNode = -1;
    private int _pathVersion;
    private Vector3 _velocity;

    public float Speed { get; set; } = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float Acceleration { get; set; } = 8f;
    public float StoppingDistance { get; set; }
    public bool AutoBraking { get; set; } = true;
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public float BaseOffset { get; set; }
    public bool UpdatePosition { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;

    public bool IsOnNavMesh { get; private set; }
    public bool PathPending => _pending;
    public bool HasPath => _hasPath && !_pending;
    public NavMeshPathStatus PathStatus => _path.Status;
    public Vector3 Velocity => _velocity;

    /// <summary>A copy of the current path.</summary>
    public NavMeshPath Path { get { var p = new NavMeshPath(); p.CopyFrom(_path); return p; } }

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Holds the agent where it is. Cleared by the next <see cref="SetDestination"/>.</summary>
    public bool IsStopped
    {
        get => _stopped;
        set { _stopped = value; if (value) { _speedNow = 0; _velocity = Vector3.Zero; } }
    }

    /// <summary>Path length left from the agent to the end of its path (0 with none; infinite while planning).</summary>
    public float RemainingDistance
    {
        get
        {
            if (_pending) return float.PositiveInfinity;
            if (!_hasPath) return 0f;
            var pos = Transform.Position;
            float l = 0;
            var from = pos;
            for (int i = _corner; i < _path._corners.Count; i++)
            {
                l += Vector3.Distance(from, _path._corners[i]);
                from = _path._corners[i];
            }
            return l;
        }
    }

    /// <summary>The corner the agent is heading to.</summary>
    public Vector3 SteeringTarget => _hasPath && _corner < _path._corners.Count ? _path._corners[_corner] : Transform.Position;

    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _pending = true;
        _stopped = false;
        return IsOnNavMesh || !_placed;
    }

    public void ResetPath()
    {
        _pending = false;
        _hasPath = false;
        _path.ClearCorners();
        _corner = 0;
        _goalNode = -1;
        _speedNow = 0;
        _velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at a point of the grid (within 1 m of the given one) and clears its path.</summary>
    public bool Warp(Vector3 position)
    {
        var sys = World.Current.GetSystem<NavigationSystem>();
        var d = sys.Data;
        ResetPath();
        if (!d.Sample(position, 1f, out var p, out _))
        {
            IsOnNavMesh = false;
            _placed = true;
            return false;
        }
        Transform.Position = p + new Vector3(0, BaseOffset, 0);
        IsOnNavMesh = true;
        _placed = true;
        return true;
    }

    /// <summary>A path from the agent to a point, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        var sys = World.Current.GetSystem<NavigationSystem>();
        if (!IsOnNavMesh && !Place(sys, sys.Data)) { path.ClearCorners(); return false; }
        return sys.CalculatePath(Feet, target, path) != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Whether a complete path leads from the agent to a point, without planning one.</summary>
    public bool CanReach(Vector3 target)
    {
        var sys = World.Current.GetSystem<NavigationSystem>();
        if (!IsOnNavMesh && !Place(sys, sys.Data)) return false;
        return sys.Reachable(Feet, target);
    }

    private Vector3 Feet => Transform.Position - new Vector3(0, BaseOffset, 0);

    protected internal override void OnEnable()
    {
        var sys = World.Current.GetSystem<NavigationSystem>();
        if (!sys.Agents.Contains(this)) sys.Agents.Add(this);
        _placed = false;
    }

    protected internal override void OnDisable()
    {
        World.Current.FindSystem<NavigationSystem>()?.Agents.Remove(this);
        IsOnNavMesh = false;
        _placed = false;
        _velocity = Vector3.Zero;
        _speedNow = 0;
    }

    private bool Place(NavigationSystem sys, NavMeshData d)
    {
        _placed = true;
        IsOnNavMesh = d.Sample(Feet, 1f, out var p, out _);
        if (IsOnNavMesh && UpdatePosition) Transform.Position = p + new Vector3(0, BaseOffset, 0);
        return IsOnNavMesh;
    }

    internal void Tick(NavigationSystem sys, NavMeshData d, float dt)
    {
        if (!IsActiveAndEnabled) return;
        if (!_placed) Place(sys, d);
        if (!IsOnNavMesh) { _velocity = Vector3.Zero; return; }

        if (_pending || (_hasPath && _pathVersion != sys.Version)) Plan(sys, d);
        if (!_hasPath || _stopped || dt <= 0f)
        {
            _velocity = Vector3.Zero;
            _speedNow = 0;
            return;
        }

        float remaining = RemainingDistance;
        float target = Speed;
        if (remaining <= StoppingDistance + 1e-4f) target = 0;
        else if (AutoBraking && Acceleration > 0)
            target = MathF.Min(target, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance)));
        _speedNow = Mathx.MoveTowards(_speedNow, target, MathF.Max(Acceleration, 1e-3f) * dt);
        if (!AutoBraking && remaining - StoppingDistance < _speedNow * dt) _speedNow = MathF.Max(0f, remaining - StoppingDistance) / dt;

        // walk the path's corners; the budget never overshoots the stopping point
        float budget = MathF.Min(_speedNow * dt, MathF.Max(0f, remaining - StoppingDistance));
        var start = Feet;
        var pos = start;
        while (budget > 1e-6f && _corner < _path._corners.Count)
        {
            var c = _path._corners[_corner];
            float dist = Vector3.Distance(pos, c);
            if (dist <= budget) { pos = c; budget -= dist; _corner++; continue; }
            pos += (c - pos) / dist * budget;
            budget = 0;
        }
        while (_corner < _path._corners.Count - 1 && Vector3.DistanceSquared(pos, _path._corners[_corner]) < 1e-8f) _corner++;
        if (NavigationSystem.FloorAt(d, pos, out float fy)) pos.Y = fy;
        var moved = pos - start;
        _velocity = moved / dt;
        if (UpdatePosition) Transform.Position = pos + new Vector3(0, BaseOffset, 0);
        var flat = new Vector3(moved.X, 0, moved.Z);
        if (UpdateRotation && flat.LengthSquared() > 1e-10f)
        {
            var want = Mathx.LookRotation(flat);
            Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, want, AngularSpeed * dt);
        }
    }

    private void Plan(NavigationSystem sys, NavMeshData d)
    {
        _pending = false;
        int goal = sys.MapPoint(d, _destination, 1f);
        // the same goal cell on an unchanged grid: keep the path, move only its end
        if (_hasPath && goal >= 0 && goal == _goalNode && _pathVersion == sys.Version && _path.Status == NavMeshPathStatus.PathComplete)
        {
            _path._corners[^1] = NavigationSystem.OnCell(d, goal, _destination);
            return;
        }
        sys.CalculatePath(Feet, _destination, _path);
        _pathVersion = sys.Version;
        _goalNode = goal;
        _corner = Math.Min(1, _path._corners.Count);
        _hasPath = _path.Status != NavMeshPathStatus.PathInvalid && _path._corners.Count > 0;
    }
}

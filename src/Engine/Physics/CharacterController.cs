namespace Engine;

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it is pushed out of solid colliders, slides
/// along them, climbs steps up to <see cref="StepOffset"/> and reports ground from its last move.
/// It ignores colliders on its own object and below it. Being a collider, ray casts and triggers
/// see it. Turn it off and on around a teleport: while off it is out of the physics world.
/// </summary>
public sealed class CharacterController : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private readonly List<ColliderProxy> _candidates = new();
    private Vector3 _groundNormal;
    private ColliderProxy? _ground;
    private Vector3 _groundPoint;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>Steepest ground, in degrees, that counts as floor; steeper faces are walls.</summary>
    public float SlopeLimit { get; set; } = 45f;
    public float SkinWidth { get; set; } = 0.01f;

    public bool IsGrounded { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }
    /// <summary>Displacement of the last move divided by that frame's time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override WorldShape BuildShape() => ShapeAt(Transform.Position);

    private WorldShape ShapeAt(Vector3 position)
    {
        var s = Transform.LossyScale;
        float r = _radius * MaxAbs(s.X, s.Z);
        float half = MathF.Max(0f, _height * MathF.Abs(s.Y) * 0.5f - r);
        var c = position + _center * s;
        return WorldShape.Capsule(c - new Vector3(0, half, 0), c + new Vector3(0, half, 0), r);
    }

    /// <summary>Moves by a displacement, colliding with the solid world. Returns where it was touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning("Move called on an inactive character controller", this);
            return CollisionFlags.None;
        }
        var sys = World.Current.GetSystem<PhysicsSystem>();
        var start = Transform.Position;
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;

        // one broad-phase query covers the whole move, step included
        var s0 = ShapeAt(start).Bounds();
        var s1 = ShapeAt(start + motion).Bounds();
        s0.Encapsulate(s1);
        s0.Max.Y += MathF.Max(0f, StepOffset) + 0.05f;
        s0.Min -= new Vector3(0.1f); s0.Max += new Vector3(0.1f);
        _candidates.Clear();
        sys.Candidates(s0, _candidates);
        for (int i = _candidates.Count - 1; i >= 0; i--)
        {
            var q = _candidates[i];
            if (q.IsTrigger || q.Dead || ReferenceEquals(q.Collider, this) || q.Transform.IsChildOf(Transform)
                || sys.LayersIgnored(q.Collider.GameObject.Layer, GameObject.Layer))
                _candidates.RemoveAt(i);
        }

        var horiz = new Vector3(motion.X, 0, motion.Z);
        bool tryStep = StepOffset > 0f && horiz.LengthSquared() > 1e-12f && motion.Y <= 0f;
        var end = Attempt(start, motion, tryStep, out var flags, out bool walkable);
        if (tryStep && (end.Y > start.Y + 1e-3f && !walkable || (flags & (CollisionFlags.Sides | CollisionFlags.Above)) != 0))
        {
            // climbed onto something too steep, or the lifted capsule was blocked (a low lintel):
            // take the plain move when it gets as far
            var plain = Attempt(start, motion, false, out var plainFlags, out bool plainWalkable);
            var along = Flat(motion);
            float stepped = Vector3.Dot(Flat(end - start), along), flat = Vector3.Dot(Flat(plain - start), along);
            if (end.Y > start.Y + 1e-3f && !walkable || flat >= stepped - 1e-8f)
            {
                end = plain; flags = plainFlags; walkable = plainWalkable;
            }
        }

        IsGrounded = (flags & CollisionFlags.Below) != 0;
        CollisionFlags = flags;
        float dt = Time.DeltaTime;
        Velocity = dt > 0 ? (end - start) / dt : Vector3.Zero;
        Transform.Position = end;
        return flags;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private float WalkableY => MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * Mathx.Deg2Rad) - 1e-4f;

    private Vector3 Attempt(Vector3 start, Vector3 motion, bool step, out CollisionFlags flags, out bool walkableGround)
    {
        flags = CollisionFlags.None;
        walkableGround = false;
        _groundNormal = Vector3.Zero;
        _ground = null;
        float jumpUp = MathF.Max(0f, motion.Y);
        float lift = jumpUp + (step ? StepOffset : 0f);
        var pos = start;
        if (lift > 0f) pos = Sweep(pos, new Vector3(0, lift, 0), Phase.Up, ref flags);
        float gained = pos.Y - start.Y;
        float stepPart = MathF.Max(0f, gained - jumpUp);
        pos = Sweep(pos, new Vector3(motion.X, 0, motion.Z), Phase.Side, ref flags);
        float down = stepPart + MathF.Max(0f, -motion.Y);
        if (down > 0f) pos = Sweep(pos, new Vector3(0, -down, 0), Phase.Down, ref flags);
        else pos = Sweep(pos, Vector3.Zero, Phase.Down, ref flags);
        walkableGround = (flags & CollisionFlags.Below) != 0 && GroundFaceY() >= WalkableY;
        return pos;
    }

    /// <summary>
    /// Upward part of the ground's face normal. A capsule resting on a step's edge gets a slanted
    /// contact normal; the face under the contact tells a step edge from a steep slope.
    /// </summary>
    private float GroundFaceY()
    {
        if (_groundNormal.Y >= WalkableY || _ground is null) return _groundNormal.Y;
        var inward = new Vector3(-_groundNormal.X, 0, -_groundNormal.Z);
        inward = Mathx.NormalizeSafe(inward) * 0.02f;
        var from = _groundPoint + inward + new Vector3(0, 0.05f, 0);
        return _ground.Shape.Raycast(from, -Vector3.UnitY, 0.2f, out _, out var n) ? n.Y : _groundNormal.Y;
    }

    private enum Phase { Up, Side, Down }

    /// <summary>Moves in sub-steps, pushing out of contacts after each and sliding along them.</summary>
    private Vector3 Sweep(Vector3 pos, Vector3 delta, Phase phase, ref CollisionFlags flags)
    {
        var sh0 = ShapeAt(pos);
        float r = sh0.Radius;
        float landLevel = sh0.A.Y - r;
        float len = delta.Length();
        int n = (int)Math.Clamp(MathF.Ceiling(len / MathF.Max(0.02f, MathF.Min(0.1f, r * 0.5f))), 1, 256);
        var step = delta / n;
        float walkable = WalkableY;
        for (int s = 0; s < n; s++)
        {
            pos += step;
            for (int iter = 0; iter < 4; iter++)
            {
                bool any = false;
                var sh = ShapeAt(pos);
                foreach (var q in _candidates)
                {
                    if (!Geo.Penetration(sh, q.Shape, out var nrm, out float depth)) continue;
                    if (depth < 1e-5f) continue;
                    any = true;
                    // where the touch is on the capsule: under the lower cap's centre, over the upper one's, or between
                    float cy = Geo.ClosestOnShapeToSegment(q.Shape, sh.A, sh.B).Y;
                    bool under = nrm.Y > 0.05f && cy <= sh.A.Y + 1e-4f;
                    // landing: touched from below, at or under where the feet were when the fall began
                    bool landing = phase == Phase.Down && under && cy <= landLevel + 1e-3f;
                    if (under)
                    {
                        flags |= CollisionFlags.Below;
                        if (nrm.Y > _groundNormal.Y) { _groundNormal = nrm; _ground = q; _groundPoint = new Vector3(sh.A.X, cy, sh.A.Z) - new Vector3(nrm.X, 0, nrm.Z) * r; }
                    }
                    else if (nrm.Y < -0.05f && cy >= sh.B.Y - 1e-4f) flags |= CollisionFlags.Above;
                    else flags |= CollisionFlags.Sides;
                    var push = nrm;
                    if (landing)
                    {
                        // landing (on a floor, a slope or a step's edge): stop the fall, do not slide off sideways
                        push = Vector3.UnitY;
                        depth = MathF.Min(depth / nrm.Y, r);
                    }
                    else if (phase != Phase.Up && (nrm.Y < walkable || !under) && nrm.Y > -0.3f)
                    {
                        // a wall or a step edge: push back level, never up it
                        var flat = new Vector3(nrm.X, 0, nrm.Z);
                        float fl = flat.Length();
                        if (fl > 1e-4f)
                        {
                            push = flat / fl;
                            depth = MathF.Min(depth / MathF.Max(fl, 0.2f), r);
                        }
                    }
                    pos += push * depth;
                    sh = ShapeAt(pos);
                    // slide: the rest of the move loses its part into the surface
                    float into = Vector3.Dot(step, push);
                    if (into < 0) step -= push * into;
                }
                if (!any) break;
            }
        }
        return pos;
    }
}

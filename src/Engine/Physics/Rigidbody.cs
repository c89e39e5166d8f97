/*
 * Moves a body without rotating it: forces and gravity change a velocity, and Step carries the
 * body's colliders along in short sub-steps while pushing them out of what they meet.
 * PhysicsSystem calls Step for the bodies that OnEnable has listed there. Step writes the position
 * once at the end and puts a slow, grounded body to sleep. Contacts that are new since the
 * previous step go through Contact to both sides.
 */
namespace Engine;

public enum ForceMode
{
    /// <summary>A force over one physics step: velocity changes by force / mass x step.</summary>
    Force,
    /// <summary>An acceleration over one physics step, mass ignored.</summary>
    Acceleration,
    /// <summary>A kick at once: velocity changes by force / mass.</summary>
    Impulse,
    /// <summary>A velocity change at once, mass ignored.</summary>
    VelocityChange,
}

/// <summary>
/// A simple moving body: gravity, forces, contacts with the other colliders (pushed out, no
/// bounce by default, sliding friction), rest after it has stopped. It does not spin: contacts
/// move it but never turn it.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>
    /// Holds acceleration, not force: AddForce has already divided by mass. Step multiplies it by
    /// dt and clears it.
    /// </summary>
    private Vector3 _force;
    private Vector3 _velocity;
    private float _restTime;
    private int _sleepProbe;
    /// <summary>
    /// Colliders touched in the previous step and in the current one; comparing them limits Contact
    /// to new contacts. Step swaps the two.
    /// </summary>
    private HashSet<Collider> _touching = new(ReferenceEqualityComparer.Instance);
    private HashSet<Collider> _touchingNow = new(ReferenceEqualityComparer.Instance);
    private readonly List<ColliderProxy> _own = new();
    private readonly List<ColliderProxy> _candidates = new();

    public float Mass { get; set; } = 1f;
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    /// <summary>Sliding friction against what it touches (0 = ice).</summary>
    public float Friction { get; set; } = 0.6f;
    /// <summary>Share of the speed into a surface given back (0 = no bounce).</summary>
    public float Bounciness { get; set; }
    public Vector3 CenterOfMass { get; set; }
    /// <summary>Kept for callers that set or read it; the body does not rotate.</summary>
    public Vector3 AngularVelocity { get; set; }
    public bool IsSleeping { get; private set; }
    /// <summary>Whether the last step had a contact from below.</summary>
    public bool IsGrounded { get; private set; }

    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; WakeUp(); }
    }

    public Vector3 Position => Transform.Position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        // The floor keeps a zero or negative mass from dividing by zero or flipping the push. With
        // mass 2, a force of 10 over a 0.02 step adds 0.1 to the velocity, while an impulse of 10
        // adds 5.
        float m = Mass > 1e-6f ? Mass : 1e-6f;
        switch (mode)
        {
            case ForceMode.Force: _force += force / m; break;
            case ForceMode.Acceleration: _force += force; break;
            case ForceMode.Impulse: _velocity += force / m; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
        WakeUp();
    }

    public void MovePosition(Vector3 position) { Transform.Position = position; WakeUp(); }
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void Sleep() { IsSleeping = true; _velocity = Vector3.Zero; _force = Vector3.Zero; }
    public void WakeUp() { IsSleeping = false; _restTime = 0; }

    protected internal override void OnEnable()
    {
        var sys = World.Current.GetSystem<PhysicsSystem>();
        if (!sys.Bodies.Contains(this)) sys.Bodies.Add(this);
        // Makes cached BodyOf answers and the bodies' own-collider lists stale.
        sys.BodyVersion++;
    }

    protected internal override void OnDisable()
    {
        var sys = World.Current.FindSystem<PhysicsSystem>();
        if (sys is null) return;
        sys.Bodies.Remove(this);
        sys.BodyVersion++;
    }

    protected internal override void OnCloned(Component source)
    {
        // No registry version is -1, so the clone gathers its own colliders. Fresh sets keep the
        // source's contacts from muting its first collision calls.
        _ownVersion = -1;
        _shapes = new WorldShape[1];
        _touching = new(ReferenceEqualityComparer.Instance);
        _touchingNow = new(ReferenceEqualityComparer.Instance);
    }

    private int _ownVersion = -1, _ownBodyVersion = -1;
    private WorldShape[] _shapes = new WorldShape[1];

    private void GatherOwn(PhysicsSystem sys)
    {
        // The list is kept until a collider or body comes or goes. Colliders that BodyOf assigns
        // to another body, such as a nested one, are left out.
        if (_ownVersion == sys.RegistryVersion && _ownBodyVersion == sys.BodyVersion)
        {
            bool alive = true;
            foreach (var p in _own) if (p.Dead) { alive = false; break; }
            if (alive) return;
        }
        _ownVersion = sys.RegistryVersion;
        _ownBodyVersion = sys.BodyVersion;
        _own.Clear();
        foreach (var c in GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger || c is CharacterController) continue;
            var p = sys.ProxyOf(c);
            if (p is not null && ReferenceEquals(sys.BodyOf(p), this)) _own.Add(p);
        }
    }

    internal void Step(float dt)
    {
        if (IsKinematic || !IsActiveAndEnabled) { _force = Vector3.Zero; return; }
        var sys = World.Current.GetSystem<PhysicsSystem>();
        if (IsSleeping)
        {
            _force = Vector3.Zero;
            // a body at rest wakes when what held it is gone
            if (++_sleepProbe % 10 == 0 && !Supported(sys)) WakeUp();
            else return;
        }
        if (UseGravity) _velocity += Physics.Gravity * dt;
        _velocity += _force * dt;
        _force = Vector3.Zero;
        // Dividing keeps the factor between 0 and 1: a drag of 100 at a 0.02 step gives 1/3, where
        // 1 - Drag * dt would give -1 and reverse the motion.
        if (Drag > 0) _velocity *= 1f / (1f + Drag * dt);

        // Bodies stepped before this one may have moved, so proxies are brought up to date before
        // their shapes are read.
        sys.Sync();
        GatherOwn(sys);
        var disp = _velocity * dt;
        var t = Transform;
        if (_own.Count == 0) { t.Position += disp; return; }

        // sub-steps no longer than half the body's smallest extent, so it does not pass through walls
        float minExtent = float.PositiveInfinity;
        var swept = Aabb.Empty;
        foreach (var p in _own)
        {
            var e = (p.Box.Max - p.Box.Min) * 0.5f;
            minExtent = MathF.Min(minExtent, MathF.Min(e.X, MathF.Min(e.Y, e.Z)));
            swept.Encapsulate(p.Box);
            var moved = new Aabb(p.Box.Min + disp, p.Box.Max + disp);
            swept.Encapsulate(moved);
        }
        swept.Min -= new Vector3(0.05f); swept.Max += new Vector3(0.05f);
        _candidates.Clear();
        sys.Candidates(swept, _candidates);

        // A cube of side 1 has a half extent of 0.5, so a sub-step covers at most 0.25 and a move
        // of 0.6 takes 3. With the cap of 32, moves beyond 8 units get longer sub-steps.
        int n = (int)Math.Clamp(MathF.Ceiling(disp.Length() / MathF.Max(0.01f, minExtent * 0.5f)), 1, 32);
        if (_shapes.Length < _own.Count) _shapes = new WorldShape[_own.Count];
        var shapes = _shapes;
        int shapeCount = _own.Count;
        for (int i = 0; i < shapeCount; i++) shapes[i] = _own[i].Shape;
        var offset = Vector3.Zero;
        bool grounded = false;
        _touchingNow.Clear();
        // Kept for Contact, because by then the speed into the surface has been taken out of
        // _velocity.
        var before = _velocity;
        for (int s = 0; s < n; s++)
        {
            offset += _velocity * (dt / n);
            // Pushing out of one collider can push into another, as in a corner, hence up to four
            // passes.
            for (int iter = 0; iter < 4; iter++)
            {
                bool any = false;
                for (int i = 0; i < shapeCount; i++)
                {
                    var sh = Shifted(shapes[i], offset);
                    foreach (var q in _candidates)
                    {
                        // Dead is tested again here because a Contact callback may have
                        // unregistered a candidate.
                        if (q.Dead || q.IsTrigger || ReferenceEquals(sys.BodyOf(q), this)) continue;
                        if (sys.LayersIgnored(Layer(q), GameObject.Layer)) continue;
                        if (!Geo.Penetration(sh, q.Shape, out var nrm, out float depth)) continue;
                        any = true;
                        offset += nrm * depth;
                        sh = Shifted(shapes[i], offset);
                        // With a unit normal, slopes of less than 60 degrees count as ground.
                        if (nrm.Y > 0.5f) grounded = true;
                        float vn = Vector3.Dot(_velocity, nrm);
                        if (vn < 0)
                        {
                            // Velocity (3, -2, 0) on an upward normal gives vn = -2 and vt = (3,
                            // 0, 0). Friction 0.6 cuts 0.6 x 2 = 1.2 from the slide, leaving (1.8,
                            // 0, 0); Bounciness 0.5 would add 1 upwards. The cut is capped at the
                            // sliding speed, so friction does not reverse it.
                            var vt = _velocity - nrm * vn;
                            _velocity = vt - nrm * (vn * Bounciness);
                            float vtl = vt.Length();
                            if (vtl > 1e-6f)
                            {
                                float cut = MathF.Min(vtl, Friction * -vn);
                                _velocity -= vt / vtl * cut;
                            }
                        }
                        if (_touchingNow.Add(q.Collider) && !_touching.Contains(q.Collider))
                            Contact(q, sh, nrm, before);
                    }
                }
                if (!any) break;
            }
        }
        // Written after the callbacks, which therefore still see the position from before this
        // step's move.
        t.Position += offset;
        (_touching, _touchingNow) = (_touchingNow, _touching);
        IsGrounded = grounded;

        // Half a second of slow grounded steps in a row, about 25 at 0.02, brings sleep. The
        // ground test keeps a body at the top of a throw awake.
        if (grounded && _velocity.LengthSquared() < 0.1f * 0.1f)
        {
            _restTime += dt;
            if (_restTime >= 0.5f) Sleep();
        }
        else _restTime = 0;
    }

    private static int Layer(ColliderProxy q) => q.Collider.GameObject.Layer;

    private static WorldShape Shifted(WorldShape s, Vector3 d)
    {
        s.Center += d; s.A += d; s.B += d;
        return s;
    }

    /// <summary>
    /// Lowers the own shapes by 0.02 before testing, because a resting body has been pushed clear
    /// of its support. Without own colliders the answer is false.
    /// </summary>
    private bool Supported(PhysicsSystem sys)
    {
        sys.Sync();
        GatherOwn(sys);
        var down = new Vector3(0, -0.02f, 0);
        foreach (var p in _own)
        {
            var sh = Shifted(p.Shape, down);
            _candidates.Clear();
            var box = sh.Bounds();
            sys.Candidates(box, _candidates);
            foreach (var q in _candidates)
            {
                if (q.Dead || q.IsTrigger || ReferenceEquals(sys.BodyOf(q), this)) continue;
                if (Geo.Overlap(sh, q.Shape)) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The other side gets the same point with normal and relative velocity negated: a body landing
    /// at (0, -5, 0) on a floor without a body hears (0, -5, 0), and the floor hears (0, 5, 0).
    /// </summary>
    private void Contact(ColliderProxy other, in WorldShape own, Vector3 normal, Vector3 velocity)
    {
        var otherBody = other.System.BodyOf(other);
        var rel = velocity - (otherBody == null ? Vector3.Zero : otherBody!._velocity);
        var point = other.Collider.ClosestPoint(own.Center);
        var ownCollider = _own.Count > 0 ? _own[0].Collider : null;
        PhysicsSystem.SendCollision(GameObject, new Collision { Collider = other.Collider, Point = point, Normal = normal, RelativeVelocity = rel });
        if (ownCollider != null)
            PhysicsSystem.SendCollision(other.Collider.GameObject, new Collision { Collider = ownCollider, Point = point, Normal = -normal, RelativeVelocity = -rel });
    }
}

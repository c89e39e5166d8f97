namespace Engine;

/// <summary>What a wheel touches: the ground point and normal, and how much the tyre slips.</summary>
public readonly struct WheelHit
{
    public WheelHit(Collider collider, Vector3 point, Vector3 normal, float forwardSlip, float sidewaysSlip)
    {
        Collider = collider; Point = point; Normal = normal; ForwardSlip = forwardSlip; SidewaysSlip = sidewaysSlip;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    /// <summary>
    /// Share of the drive or brake force the tyre cannot pass to the ground: up to 0.25 while the tyre
    /// grips (in proportion to the force asked of it), 0.25 plus the excess over its grip once it spins
    /// (positive) or locks (negative).
    /// </summary>
    public float ForwardSlip { get; }
    /// <summary>Sideways speed of the tyre over the ground, m/s.</summary>
    public float SidewaysSlip { get; }
}

/// <summary>
/// One wheel of a body (a child of the object that carries the <see cref="Rigidbody"/>): a ray down
/// from its centre finds the ground within its radius plus its suspension travel; on the ground its
/// motor torque pushes the body along the wheel's heading, its brake torque slows it, both limited by
/// the tyre's grip (friction × its share of the body's weight), and the tyre holds the body against
/// sliding sideways with the same grip. A steered wheel turns the body like a bicycle with the given
/// wheel base. The body's own colliders carry it; the wheels only drive, brake and steer.
/// </summary>
public sealed class WheelCollider : Component
{
    private const float GripSlip = 0.25f;

    public float Radius { get; set; } = 0.35f;
    public float SuspensionDistance { get; set; } = 0.1f;
    /// <summary>Friction coefficient of the tyre on the ground (1 dry road, about 0.1 ice).</summary>
    public float Friction { get; set; } = 1f;
    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }
    /// <summary>Degrees about the body's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }
    /// <summary>Distance between the axles, for the turn of a steered wheel.</summary>
    public float WheelBase { get; set; } = 2.6f;

    public bool IsGrounded { get; private set; }
    /// <summary>Rolling angle of the wheel in degrees, for its model.</summary>
    public float SpinAngle { get; private set; }

    private WheelHit _hit;
    private Rigidbody? _body;
    private readonly List<WheelCollider> _siblings = new();
    private int _siblingsFrame = -1;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return IsGrounded;
    }

    /// <summary>Where the wheel's model goes: on the ground under the wheel when touching it, turned by steering and rolling.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var frame = _body ? _body!.Transform : Transform;
        var up = frame.Up;
        position = IsGrounded ? _hit.Point + up * Radius : Transform.Position - up * SuspensionDistance;
        rotation = Mathx.AxisAngle(up, SteerAngle) * frame.Rotation * Mathx.AxisAngle(Mathx.Right, SpinAngle);
    }

    protected internal override void FixedUpdate()
    {
        _body = GetComponentInParent<Rigidbody>();
        var body = _body;
        if (body == null || body!.IsKinematic || !body.IsActiveAndEnabled)
        {
            IsGrounded = false;
            return;
        }
        body.Friction = 0f; // the tyres do the gripping; body friction would drag the chassis
        float dt = Time.FixedDeltaTime;
        var frame = body.Transform;
        var up = frame.Up;
        if (!FindGround(body, -up, out var ground))
        {
            IsGrounded = false;
            _hit = default;
            return;
        }
        IsGrounded = true;

        var wheels = Siblings(body);
        int n = Math.Max(1, wheels.Count);
        float m = MathF.Max(body.Mass, 1e-3f);
        float grip = MathF.Max(Friction, 0f) * m * MathF.Abs(Physics.Gravity.Y) / n;
        float r = MathF.Max(Radius, 0.01f);

        var heading = Mathx.Rotate(Mathx.AxisAngle(up, SteerAngle), frame.Forward);
        var fwd = Mathx.NormalizeSafe(Mathx.ProjectOnPlane(heading, ground.Normal));
        var right = Mathx.NormalizeSafe(Vector3.Cross(ground.Normal, fwd));
        var v = body.Velocity;
        float vf = Vector3.Dot(v, fwd);
        float vs = Vector3.Dot(v, right);

        float drive = MotorTorque / r;
        float slip = Slip(drive, grip);
        float applied = Math.Clamp(drive, -grip, grip);
        float vf2 = vf + applied / m * dt;
        float brake = MathF.Abs(BrakeTorque) / r;
        if (brake > 0f)
        {
            float slow = MathF.Min(brake, grip) / m * dt;
            if (brake > grip && MathF.Abs(vf2) > 1e-3f) slip = -Slip(brake, grip);
            vf2 = MathF.Abs(vf2) <= slow ? 0f : vf2 - MathF.Sign(vf2) * slow;
        }
        float hold = grip / m * dt;
        float vs2 = MathF.Abs(vs) <= hold ? 0f : vs - MathF.Sign(vs) * hold;
        var nv = v + fwd * (vf2 - vf) + right * (vs2 - vs);
        if ((nv - v).LengthSquared() > 1e-12f) body.Velocity = nv;

        if (MathF.Abs(SteerAngle) > 1e-3f && MathF.Abs(vf2) > 1e-3f)
        {
            int steered = 0;
            foreach (var w in wheels) if (MathF.Abs(w.SteerAngle) > 1e-3f && w.IsGrounded) steered++;
            float yawRate = vf2 / MathF.Max(WheelBase, 0.1f) * MathF.Tan(SteerAngle * Mathx.Deg2Rad);
            frame.Rotation = Mathx.AxisAngle(up, yawRate * Mathx.Rad2Deg * dt / Math.Max(1, steered)) * frame.Rotation;
        }
        SpinAngle = Mathx.Wrap360(SpinAngle + vf2 / r * Mathx.Rad2Deg * dt);
        _hit = new WheelHit(ground.Collider, ground.Point, ground.Normal, slip, vs2);
    }

    private static float Slip(float force, float grip)
    {
        if (grip <= 1e-6f) return force == 0f ? 0f : MathF.Sign(force);
        float a = MathF.Abs(force) / grip;
        float s = a <= 1f ? GripSlip * a : GripSlip + (a - 1f);
        return MathF.Sign(force) * s;
    }

    private bool FindGround(Rigidbody body, Vector3 down, out RaycastHit ground)
    {
        ground = default;
        float best = float.PositiveInfinity;
        bool found = false;
        foreach (var h in Physics.RaycastAll(Transform.Position, down, Radius + SuspensionDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            if (ReferenceEquals(h.Collider.GetComponentInParent<Rigidbody>(), body)) continue;
            if (h.Distance < best) { best = h.Distance; ground = h; found = true; }
        }
        return found;
    }

    private List<WheelCollider> Siblings(Rigidbody body)
    {
        if (_siblingsFrame != Time.FrameCount)
        {
            _siblingsFrame = Time.FrameCount;
            _siblings.Clear();
            _siblings.AddRange(body.GetComponentsInChildren<WheelCollider>());
        }
        return _siblings;
    }
}

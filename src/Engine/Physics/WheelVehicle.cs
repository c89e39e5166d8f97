namespace Engine;

/// <summary>
/// A simple car on a <see cref="Rigidbody"/> of the same object: the motor torque pushes it along
/// its forward direction, the brake slows it to a stop, the steer angle turns it like a bicycle
/// with the given wheel base. Wheels grip fully sideways. Meant for flat ground; walls stop it
/// through the body's colliders.
/// </summary>
public sealed class WheelVehicle : Component
{
    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }
    /// <summary>Degrees; positive turns right.</summary>
    public float SteerAngle { get; set; }
    public float MaxSteerAngle { get; set; } = 35f;
    public float WheelRadius { get; set; } = 0.35f;
    public float WheelBase { get; set; } = 2.5f;
    /// <summary>Slowing per second while rolling free, in m/s.</summary>
    public float RollingResistance { get; set; } = 0.3f;

    /// <summary>Signed speed along the car's forward direction, m/s.</summary>
    public float Speed { get; private set; }

    private Rigidbody? _body;

    protected internal override void OnEnable()
    {
        var sys = World.Current.GetSystem<PhysicsSystem>();
        if (!sys.Vehicles.Contains(this)) sys.Vehicles.Add(this);
    }

    protected internal override void OnDisable() => World.Current.FindSystem<PhysicsSystem>()?.Vehicles.Remove(this);

    internal void Step(float dt)
    {
        if (_body == null) _body = GetComponent<Rigidbody>();
        var rb = _body;
        if (rb == null || rb!.IsKinematic) { Speed = 0; return; }
        rb.Friction = 0f; // the wheels do the rolling; body friction would drag the chassis
        var t = Transform;
        var fwd = t.Forward; fwd.Y = 0;
        fwd = Mathx.NormalizeSafe(fwd);
        if (fwd == Vector3.Zero) return;
        var v = rb.Velocity;
        float vf = Vector3.Dot(v, fwd);
        if (rb.IsGrounded || rb.IsSleeping)
        {
            float m = MathF.Max(rb.Mass, 1e-3f);
            vf += MotorTorque / MathF.Max(WheelRadius, 0.01f) / m * dt;
            float slow = (BrakeTorque / MathF.Max(WheelRadius, 0.01f) / m + RollingResistance) * dt;
            vf = MathF.Abs(vf) <= slow ? 0f : vf - MathF.Sign(vf) * slow;
            float steer = Math.Clamp(SteerAngle, -MaxSteerAngle, MaxSteerAngle);
            if (MathF.Abs(steer) > 1e-3f && MathF.Abs(vf) > 1e-3f)
            {
                float yawRate = vf / MathF.Max(WheelBase, 0.1f) * MathF.Tan(steer * Mathx.Deg2Rad);
                t.Rotation = Mathx.AxisAngle(Vector3.UnitY, yawRate * Mathx.Rad2Deg * dt) * t.Rotation;
                fwd = t.Forward; fwd.Y = 0; fwd = Mathx.NormalizeSafe(fwd);
            }
            var nv = fwd * vf + new Vector3(0, v.Y, 0);
            if ((nv - v).LengthSquared() > 1e-10f) rb.Velocity = nv;
        }
        Speed = vf;
    }
}

using Engine;

namespace Game;

/// <summary>The escaping car of the win cut-scene: starts where the parked car stood and drives out.</summary>
public class PromoWinCarDrive : Component
{
    public const int ParkedCarId = 33;

    public float _Acceleration = 3f;
    public float _MaxSpeed = 12f;
    public float _Speed;

    protected override void Start()
    {
        var root = Transform.Parent;
        if (root && ObjectId._ObjectIdDict.TryGetValue(ParkedCarId, out var parked) && parked)
            root!.SetPositionAndRotation(parked.Transform.Position, parked.Transform.Rotation);
    }

    protected override void Update()
    {
        _Speed = MathF.Min(_MaxSpeed, _Speed + _Acceleration * Time.DeltaTime);
        Transform.Position += Transform.Forward * (_Speed * Time.DeltaTime);
    }
}

/*
 * Derives walking effects from how far the object really moved since the last frame, so whatever
 * moves it needs no link to this code. Horizontal speed drives both the bob of the child transform
 * and a distance counter that triggers footsteps. A downward ray at the end of Update stores the
 * floor name, which the next footstep turns into a sound path.
 */
using Engine;

namespace Game;

/// <summary>Makes a moving camera bob like a walker and plays footsteps by the floor under it.</summary>
public class PromoMoveCameraUpDown : Component
{
    public static readonly string[] ExcludedLayers = { "Player", "Ignore Raycast", "Skins", "BotEnemy", "FX" };

    public Transform? childTransform;
    public float bobbingSpeed = 6f;
    public float bobbingAmount = 0.05f;
    public bool _PlaySound;
    public string _NameFloor = "";
    public Vector3 initialLocalPosition;
    public Vector3 lastPosition;
    public float _Distance;
    public int layerMask;
    public int _nextStep;

    protected override void Start()
    {
        if (childTransform) initialLocalPosition = childTransform!.LocalPosition;
        lastPosition = Transform.Position;
        layerMask = ~0;
        foreach (var name in ExcludedLayers)
        {
            int layer = Layers.NameToLayer(name);
            // Each excluded layer clears its bit, so layer 8 removes 1 << 8. A negative result
            // means the name is unknown and must be skipped, since shifting by it would clear some
            // other layer's bit.
            if (layer >= 0) layerMask &= ~(1 << layer);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var now = Transform.Position;
        var moved = new Vector2(now.X - lastPosition.X, now.Z - lastPosition.Z);
        // Height is left out, so going straight up or down counts as standing still; a zero frame
        // time gives zero speed instead of a division by zero.
        float v = dt > 0f ? moved.Length() / dt : 0f;
        lastPosition = now;

        if (v > 0.01f)
        {
            if (childTransform)
                childTransform!.LocalPosition = initialLocalPosition + new Vector3(0f, bobbingAmount * MathF.Sin(Time.Now * bobbingSpeed), 0f);
            _Distance += v * dt;
            // Distance still adds up while sound is off, so switching it on can give a step on the
            // next moving frame.
            if (_Distance > 1f && _PlaySound)
            {
                _Distance = 0f;
                Footstep();
            }
        }
        else if (childTransform)
        {
            var local = childTransform!.LocalPosition;
            childTransform.LocalPosition = local + (initialLocalPosition - local) * Math.Clamp(dt * 5f, 0f, 1f);
        }

        // The ray starts slightly above the object so a floor level with its origin is still hit.
        // On a miss the last floor name stays in use.
        if (Physics.Raycast(now + new Vector3(0f, 0.3f, 0f), -Transform.Up, out var hit, 3f, layerMask))
            _NameFloor = hit.GameObject.Name;
    }

    /// <summary>The footstep sound set for a floor name.</summary>
    public static string StepSet(string floor) => floor switch
    {
        "Wood" => "Sounds/Standart/Steps/Cement/step",
        "WoodHome" => "Sounds/Standart/Steps/WoodHome/step",
        "Water" => "Sounds/Standart/Steps/Water/step",
        "Stone" => "Sounds/Standart/Steps/Stone/step",
        _ => "Sounds/Standart/Steps/Grass/step",
    };

    private void Footstep()
    {
        // Cycles through suffixes 0 to 3; from the initial 0 the first step played is 1, then 2,
        // 3, 0.
        _nextStep = _nextStep == 3 ? 0 : _nextStep + 1;
        string path = StepSet(_NameFloor) + _nextStep.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (PrefabS.instance) PrefabS.instance!.GetFromPool(path, Transform.Position, Quaternion.Identity);
    }
}

using Engine;

namespace Game;

/// <summary>Shooting data of an armed bot: its target as the manager chose it and its last shot.</summary>
public class BotShootData : Component
{
    public Bots? _TargetShoot;
    public Vector3 _positionTarget;
    public float _lastShootTime;
    public float _shootDistance;
    public float _shootAngle;
}


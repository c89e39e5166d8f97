/*
 * Knocks a gate loose when the car's volume first enters its trigger. Start makes sure there is a
 * body, and OnTriggerEnter latches _State, records where the volume was, and frees the body. Two
 * delayed routines then run: ApplyImpulse pushes the gate away from the recorded position, and
 * SoundPlay spawns the crash sound.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>The gate the escaping car knocks away: reacts once to the volume named "CarDestroyBox".</summary>
public class GateDestroyActivate : Component
{
    public const string CarVolume = "CarDestroyBox";

    public Rigidbody? _Rigidbody;
    public float ImpulseForce = 15f;
    public int _State;
    public Vector3 _lastOtherPosition;

    protected override void Start()
    {
        // a gate placed without a body of its own gets a resting one
        if (_Rigidbody) return;
        _Rigidbody = GetComponent<Rigidbody>();
        if (_Rigidbody) return;
        _Rigidbody = AddComponent<Rigidbody>();
        _Rigidbody.IsKinematic = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_State != 0 || !other || other.GameObject.Name != CarVolume) return;
        _State = 1;
        _lastOtherPosition = other.Transform.Position;
        if (_Rigidbody) _Rigidbody!.IsKinematic = false;
        // The push waits 0.02 s after the body stops being kinematic, since a kinematic body does
        // not respond to forces.
        StartRoutine(After(0.02f, ApplyImpulse));
        var smoke = Resources.Spawn(Breakable.PathSmoke, Transform.Position, Quaternion.Identity);
        if (smoke) smoke!.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        StartRoutine(After(Rand.Range(0.01f, 0.5f), SoundPlay));
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public void ApplyImpulse()
    {
        if (!_Rigidbody) return;
        var away = Transform.Position - _lastOtherPosition;
        // Normalizing a near-zero vector would give NaN, so a volume right on the gate's origin
        // gives no push.
        var dir = away.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(away);
        // VelocityChange ignores mass, so a heavy gate also gains the full ImpulseForce as speed.
        _Rigidbody!.AddForce(dir * ImpulseForce, ForceMode.VelocityChange);
    }

    public void SoundPlay()
    {
        var go = Resources.Spawn(Breakable.PathSmash, Transform.Position, Quaternion.Identity);
        var source = go ? go!.GetComponent<AudioSource>() : null;
        if (source) source!.SpatialBlend = 0f;
    }
}

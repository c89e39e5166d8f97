/*
 * Times an explosion and deals its damage through a trigger sphere. Start switches the sphere off
 * and runs Blast, which after 1 s detaches the object, shows and sends the effects and opens the
 * sphere; OnTriggerEnter hurts Damage zones while it is open. _Radius is read once in Start, so a
 * spawner must set it before then, while _Damage is read at each hit.
 */
using Protocol;
using System.Collections;
using Engine;

namespace Game;

/// <summary>The blast of a thrown explosive: armed 1 s after it starts, hurts for 0.2 s, gone 4 s later.</summary>
public class SphereDamageBoom : Component
{
    public const string PathSmoke = "Engine/FX/Smoke";
    public const string PathExplosion = "Sounds/Standart/Weapons/ExplosionG";

    public SphereCollider? _SphereCollider;
    public int _Damage = 20;
    public string _SoundBoom = "";
    public float _Radius = 3f;
    public GameObject? _objectParent;

    protected override void Start()
    {
        _SphereCollider ??= GameObject.GetComponent<SphereCollider>();
        if (_SphereCollider)
        {
            _SphereCollider!.Enabled = false;
            _SphereCollider.Radius = _Radius;
        }
        StartRoutine(Blast());
    }

    private IEnumerator Blast()
    {
        yield return new WaitForSeconds(1f);
        // Detached before the carrier is destroyed below, or the blast would go with it and this
        // routine would never close the sphere. The world position is kept.
        Transform.SetParent(null, true);
        var at = Transform.Position;
        var fx = Resources.Load(PathSmoke);
        if (fx) Instantiate(fx!, at + new Vector3(0, 1, 0), Quaternion.Identity);
        WebSendFX(PathSmoke, at + new Vector3(0, 1, 0));
        var boom = Resources.Load(PathExplosion);
        if (boom) Instantiate(boom!, at + new Vector3(0, 1, 0), Quaternion.Identity);
        WebSendSound(PathExplosion, at + new Vector3(0, 1, 0));
        if (_SphereCollider) _SphereCollider!.Enabled = true;
        if (_objectParent)
        {
            _objectParent!.SetActive(false);
            Destroy(_objectParent);
            if (_SoundBoom != "")
            {
                var extra = Resources.Load(_SoundBoom);
                if (extra) Instantiate(extra!, at + new Vector3(0, 1, 0), Quaternion.Identity);
            }
        }
        yield return new WaitForSeconds(0.2f);
        if (_SphereCollider) _SphereCollider!.Enabled = false;
        // The object outlives its damage, ending about 5.2 s after Start.
        yield return new WaitForSeconds(4f);
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Contacts count only in the 0.2 s when the sphere is enabled.
        if (!_SphereCollider || !_SphereCollider!.Enabled) return;
        var zone = other.GameObject.GetComponent<Damage>();
        if (!zone) return;
        zone!._SetDamage(_Damage, zone.Transform.Position, "");
    }

    public static void WebSendFX(string Path, Vector3 Pos) => SendRoom("fx", Path, Pos);

    public static void WebSendSound(string Path, Vector3 Pos) => SendRoom("sound", Path, Pos);

    private static void SendRoom(string action, string path, Vector3 pos)
    {
        // With a player id of -1 or no WebManager nothing is sent, and the effects are only local.
        if (WebManager.playerId == -1 || !WebManager.instance) return;
        var data = RoomActionMessages.Positioned(action, WebManager.playerId, path, pos);
        WebManager.instance!._SendData(data);
    }
}

/*
 * A short-lived trigger volume that passes its stored damage to the first Damage zone it accepts.
 * OnTriggerEnter applies the hit, reports the attacker's position and spawns the zone's effects,
 * while Update ends an unused volume. Both paths finish in Remove.
 */
using Engine;

namespace Game;

/// <summary>The melee hit volume: lives 0.1 s and hurts at most one zone.</summary>
public class DamageMeleeWeapon : Component
{
    public float _DamageValue;
    public string _NameTool = "";
    public bool _ignorePlayer;
    public float _timer;
    private bool _spent;

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer >= 0.1f) Remove();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A second overlap in the same frame can still arrive after a hit, so the spent flag stops
        // it.
        if (_spent || Kivamet._StatePlayer != StatePlayerConst._Norm) return;
        var zone = other.GameObject.GetComponent<Damage>();
        if (!zone) return;
        if (_ignorePlayer && zone!.GameObject.Tag == CharacterTags.Player) return;
        if (!SetupMain._dontShootMyBots || zone!.GameObject.Tag == CharacterTags.Bot) return;
        var at = other.Transform.Position;
        zone._SetDamage(_DamageValue, at, _NameTool);
        zone.WhoKill("Player", Kivamet._FPSController ? Kivamet._FPSController!.Transform.Position : Vector3.Zero);
        zone.SpawnHitEffects(at);
        Remove();
    }

    private void Remove()
    {
        if (_spent && !GameObject) return;
        _spent = true;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}

using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// A hit zone on a collider: multiplies the amount, hands it to its owner's damage receiver and
/// shows the floating number at the hit point.
/// </summary>
public class Damage : Component
{
    public const string PathDamageNumber = "UI3D/text3Ddamage";

    /// <summary>The object whose <see cref="IDamageable"/> takes the hits; this object when unset.</summary>
    public GameObject? _Owner;
    public Bots? _Bot;
    public string _FX = "";
    public string _FXSound = "";
    public Color _Color = Color.White;
    public float _Mnojitel = 1f;
    public IDamageable? _IDamageable;

    private bool _linked;

    protected override void Start() => _SetLinks();

    public void _SetLinks()
    {
        _linked = true;
        var owner = _Owner ? _Owner! : GameObject;
        var receiver = owner.GetComponent<IDamageable>();
        _IDamageable = EngineObject.IsAlive(receiver) ? receiver : null;
        _Bot = owner.GetComponent<Bots>();
    }

    // a zone hit in the frame it was made has not started yet
    private IDamageable? Receiver()
    {
        if (!_linked) _SetLinks();
        return EngineObject.IsAlive(_IDamageable) ? _IDamageable : null;
    }

    public void _SetDamage(float _damageTmp, Vector3 _pointDamage, string weaponName)
    {
        float amount = _Mnojitel * _damageTmp;
        var receiver = Receiver();
        if (receiver == null) return;
        receiver.Damage(amount, weaponName);
        if (!Kivamet._FPSController) return;
        _SetLeaderBoard(0);
        var template = PrefabS.instance ? PrefabS.instance!._Load(PathDamageNumber) : Resources.Load(PathDamageNumber);
        if (!template) return;
        var number = Instantiate(template!, _pointDamage, Quaternion.Identity);
        var text = number.GetComponent<text3Ddamage>();
        if (text && text!._TMP_Text)
        {
            text._TMP_Text!.Text = amount.ToString("G", CultureInfo.InvariantCulture);
            text._TMP_Text.Color = _Color;
        }
        number.AddComponent<moveDamage>();
    }

    /// <summary>The damage-count leaderboard line, sent only while connected.</summary>
    public static void _SetLeaderBoard(int score)
    {
        if (WebManager.playerId == -1 || !WebManager.instance) return;
        var data = WebManager.LeaderboardMessage("damagecount", score);
        WebManager.instance!._SendData(data);
    }

    public void WhoKill(string _name, Vector3 _position) => Receiver()?.WhoKill(_name, _position);

    public int _GetLifes() => Receiver()?.GetLifes() ?? 0;

    /// <summary>Spawns the zone's effect and sound at a point, each when set.</summary>
    public void SpawnHitEffects(Vector3 point)
    {
        if (!PrefabS.instance) return;
        if (_FX != "") PrefabS.instance!._LoadAsync(_FX, point, Quaternion.Identity);
        if (_FXSound != "") PrefabS.instance!._LoadAsync(_FXSound, point, Quaternion.Identity);
    }
}

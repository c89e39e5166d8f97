/*
 * Turns the worn skin and body into the player's stats. ReloadUpgrades reads the SkinData records
 * at the paths held by MySkin, fills the fields and resets the attempts in Kivamet; it runs in
 * Start and at each changeMySkin event. Movement code gets its speed from _GetStartSpeed, which
 * also counts down a temporary boost.
 */
using System.Collections;
using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>The player's stats from the worn skin and body; also the source of the attempts.</summary>
public class PlayerUpgrades : Component
{
    public const string DefaultSkin = "Skins/Players/0";
    public const string DefaultBody = "Skins/Players/0body";

    public float _Power;
    public float _Jump;
    public int _Lifes;
    public float _Speed = 4f;
    public float _SpeedBoost;
    public float _SpeedBoostTime;
    public float _CoolDown = 4f;

    protected override void Start()
    {
        ReloadUpgrades(null);
        // Comes after the first reload, since ReloadUpgrades stops all routines, this one
        // included.
        StartRoutine(ListenLater());
    }

    private IEnumerator ListenLater()
    {
        yield return new WaitForSeconds(0.5f);
        EventManager.StartListening("changeMySkin", ReloadUpgrades);
    }

    private static SkinData? Record(string path)
    {
        if (!Resources.Exists(path)) return null;
        var t = Resources.Load(path);
        return t ? t!.GetComponent<SkinData>() : null;
    }

    public void ReloadUpgrades(object? data)
    {
        StopAllRoutines();
        var skin = Record(MySkin._PrefabPlayer);
        if (!skin)
        {
            // Corrects the shared path itself, so the default skin is also what others read from
            // now on.
            MySkin._PrefabPlayer = DefaultSkin;
            skin = Record(DefaultSkin);
        }
        SkinData? body = null;
        // Cuts the last character off the material path to reach the record; without a record
        // there, the default body is used.
        if (MySkin._PrefabPlayerBody != "") body = Record(MySkin._PrefabPlayerBody[..^1]);
        if (!body) body = Record(DefaultBody);
        float skinSpeed = skin ? skin!.speed : 0f, bodySpeed = body ? body!.speed : 0f;
        _Power = skin ? skin!.power : 0f;
        _Lifes = skin ? skin!.lifes : 0;
        _Jump = skin ? skin!.jumpHeight : 0f;
        _Speed = skinSpeed + 4f + bodySpeed;
        _CoolDown = skin ? skin!.coolDown : 0f;
        Kivamet._Lifes = _Lifes;
        // Raises changeLifes half a second later; another reload within that time cancels it and
        // starts a new wait.
        StartRoutine(RaiseLifesLater());
    }

    private IEnumerator RaiseLifesLater()
    {
        yield return new WaitForSeconds(0.5f);
        EventManager.TriggerEvent("changeLifes", null);
    }

    /// <summary>The walking speed of this frame; a third of it unless standing (state 1). The boost runs down only here.</summary>
    public float _GetStartSpeed(int _StateSitUpT)
    {
        float boost;
        if (_SpeedBoostTime > 0f)
        {
            boost = _SpeedBoost;
            // Time runs off per call, so the method should be called once a frame.
            _SpeedBoostTime -= Time.DeltaTime;
        }
        else
        {
            // Once the time is up the stored boost is cleared too, so _GetSpeedBoost reports 0.
            _SpeedBoost = 0f;
            boost = 0f;
        }
        return _StateSitUpT == 1 ? _Speed + boost : (_Speed + boost) / 3f;
    }

    public int _GetMaxLifes() => _Lifes;
    public float _GetCoolDown() => _CoolDown;
    public float _GetSpeedBoost() => _SpeedBoost;
    public float _GetStartJump() => _Jump;
    public void _SetStartSpeed(float speed) => _Speed = speed;

    public void _SetSpeedBoost(float _speed, float _time)
    {
        _SpeedBoost = _speed;
        _SpeedBoostTime = _time;
    }

    /// <summary>
    /// A random value from half to double the power, so 4 gives 2 to 8.
    /// </summary>
    public float _GetPower() => Rand.Range(0.5f * _Power, 2f * _Power);
    public void _GetCountDownHideBox() { }
}


using Engine;

namespace Game;

/// <summary>A wooden box that only an axe breaks; it goes up in smoke. Its tap does nothing.</summary>
public class box : interactableObject, IDamageable
{
    public const string PathSmoke = "Engine/FX/Smoke";
    public const string PathSmash = "Sounds/Standart/WoodSmash";
    /// <summary>The name colour of its life bar.</summary>
    public static readonly Color BarColour = new(1f, 235f / 255f, 4f / 255f, 1f);

    public int _Lifes = 120;
    public int maxLifes;
    public GameObject? _Message;

    // the box goes at the end of the frame: a second blow in that frame must not break it again
    private bool _broken;

    protected override void Start() => maxLifes = _Lifes;

    public void Damage(float damage, string weaponName)
    {
        if (_broken) return;
        if (weaponName != "axe" && weaponName != "axeSmall")
        {
            if (!_Message) _Message = Kivamet._Message(Translate.Get(0), 3f, "");
            return;
        }
        _Lifes -= (int)damage;
        if (_Lifes > 0)
        {
            var bar = CanvasEnemyLifes.instance;
            if (!bar)
            {
                var go = Resources.Spawn(CanvasEnemyLifes.PathTemplate);
                bar = go ? go!.GetComponent<CanvasEnemyLifes>() : null;
            }
            if (bar) bar!._setLifes(_Lifes, maxLifes, Translate.Get(1), BarColour);
            return;
        }
        _broken = true;
        GameObject.SetActive(false);
        Destroy(GameObject);
        if (CanvasEnemyLifes.instance) Destroy(CanvasEnemyLifes.instance!.GameObject);
        var smoke = Resources.Spawn(PathSmoke, Transform.Position, Quaternion.Identity);
        if (smoke) smoke!.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        Resources.Spawn(PathSmash, Transform.Position, Quaternion.Identity);
    }

    /// <summary>A box does not remember who hit it.</summary>
    public void WhoKill(string _name, Vector3 _position) { }

    public int GetLifes() => _Lifes;
}

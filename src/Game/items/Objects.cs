using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// Base of every item class. The item's template carries one component of its class with the item's
/// data; the defaults here pick the item up, describe nothing and use one unit from the backpack.
/// The equip operations live in another file of this class.
/// </summary>
public partial class Objects : interactableObject
{
    public const string PathItemSound = "Sounds/Standart/item";

    public object? _Ico;
    public string _IcoRemote = "";
    /// <summary>The item id.</summary>
    public string _Name = "";
    /// <summary>Units one pick-up adds.</summary>
    public int _Count = 1;
    /// <summary>Wear of a picked-up entry; 10000 is as new.</summary>
    public int _Lifes = 10000;
    public bool triggerOn;
    public bool backPackUse;
    public int price;
    public bool _Trade;
    public bool _Drop = true;
    public bool _Stack = true;
    /// <summary>Grams per unit.</summary>
    public int _Mass;

    private GameObject? _MessageItemOut;

    // the object lives until the end of the frame: a second action in that frame must not give it again
    private bool _pickedUp;

    /// <summary>The out-of-stock notice this item object shows, or none.</summary>
    public GameObject? MessageItemOut => _MessageItemOut;

    public override void _Action() => _AddToBackPack();

    public virtual void _AddToBackPack()
    {
        if (_pickedUp) return;
        _pickedUp = true;
        BackPackService._AddItem(_Name, _Count, _Stack, _Lifes);
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerOn && other && other.CompareTag("Player")) _Action();
    }

    public virtual string _GetInfoAboutItem() => "";

    /// <summary>The firearm description from the item's <see cref="Weapons"/> figures.</summary>
    public virtual string _GetInfoAboutWeapon()
    {
        var w = GetComponent<Weapons>();
        if (!w) return "";
        var inv = CultureInfo.InvariantCulture;
        return string.Join("\n",
            GameServices.FrameworkText(48) + ": " + TranslateGameItems._TranslateWeaponType(w!._typeAmmo),
            GameServices.FrameworkText(45) + ": " + w._Damage.ToString(inv),
            GameServices.FrameworkText(46) + ": " + w._magazinCount.ToString(inv),
            GameServices.FrameworkText(47) + ": " + w._speedShoot.ToString(inv),
            GameServices.FrameworkText(89) + ": " + w._Critical.ToString(inv));
    }

    public virtual Vector3 _GetPositionFix() => Vector3.Zero;
    public virtual Vector3 _GetScaleFixInHand() => Vector3.One;
    public virtual Vector3 _GetPositionFixWeb() => Vector3.Zero;
    public virtual Vector3 _GetRotationFixWeb() => Vector3.Zero;

    /// <summary>Uses one unit of the entry; gives the count left on it (0 when none).</summary>
    public virtual int _ActionInBackpack(int _IdObjectT)
    {
        if (BackPackService._GetItemCountById(_IdObjectT) < 1)
        {
            if (!_MessageItemOut) _MessageItemOut = Kivamet._Message(GameServices.FrameworkText(21), 2f, "");
            return 0;
        }
        BackPackService._DeleteItemById(_IdObjectT, 1, false);
        return BackPackService._GetItemCountById(_IdObjectT);
    }

    /// <summary>The resource path of an item's template.</summary>
    public static string _GetPathObject(string _NameObject)
    {
        string path = "Objects/" + _NameObject;
        foreach (var r in SetupObjects._ObjectsReplace)
            if (r._Name == _NameObject) { path = r._Path + _NameObject; break; }
        foreach (var r in ObjectsSkins._ObjectsReplace)
            if (r._Name == _NameObject) { path = r._Path + _NameObject; break; }
        return path;
    }
}

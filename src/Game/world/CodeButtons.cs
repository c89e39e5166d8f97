using Engine;

namespace Game;

/// <summary>The code safe's keypad lock: four digits drawn at start; a tap opens the keypad window.</summary>
public class CodeButtons : interactableObject
{
    public const string PathKeypad = "UI/MessageCodeButtons";

    /// <summary>Shown when the right code is entered.</summary>
    public GameObject? _ActivateObject;
    /// <summary>Always four characters; may begin with 0.</summary>
    public string _CODE = "";

    protected override void Start()
    {
        _CODE = "";
        for (int i = 0; i < 4; i++) _CODE += (char)('0' + Rand.RangeInclusive(0, 9));
        if (_ActivateObject) _ActivateObject!.SetActive(false);
    }

    public override void _Action()
    {
        var go = Resources.Spawn(PathKeypad);
        var pad = go ? go!.GetComponent<MessageCodeButtons>() : null;
        if (pad) pad!._CodeButtons = this;
    }

    /// <summary>The right code: a click at the lock and its hidden object shown.</summary>
    public virtual void _ActivateObjectAction()
    {
        RoadServices.Click(Transform.Position);
        if (_ActivateObject) _ActivateObject!.SetActive(true);
    }
}

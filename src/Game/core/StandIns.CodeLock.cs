using Engine;

namespace Game;

// Stand-in of the world subsystem's code lock: what the keypad window reads and calls.
// The world subsystem replaces the body; the names stay.

/// <summary>A keypad lock: a four-digit code drawn at start; a tap opens the keypad window.</summary>
public class CodeButtons : Component
{
    public string _CODE = "";
    public GameObject? _ActivateObject;

    protected override void Start()
    {
        _CODE = "";
        for (int i = 0; i < 4; i++) _CODE += (char)('0' + Rand.RangeInclusive(0, 9));
        if (_ActivateObject) _ActivateObject!.SetActive(false);
    }

    /// <summary>Opens the keypad window for this lock.</summary>
    public virtual void _Action()
    {
        var go = Resources.Spawn("UI/MessageCodeButtons");
        if (!go) return;
        var w = go!.GetComponent<MessageCodeButtons>();
        if (w) w!._CodeButtons = this;
    }

    /// <summary>The right code: a click at the lock and its hidden object shown.</summary>
    public virtual void _ActivateObjectAction()
    {
        RoadServices.Click(Transform.Position);
        if (_ActivateObject) _ActivateObject!.SetActive(true);
    }
}

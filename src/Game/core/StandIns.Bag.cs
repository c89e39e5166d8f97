using Engine;

namespace Game;

// Stand-in of the item bag of the items subsystem: a bag that gives its content once it is this
// player's. Replaced when the items' own bag lands.

/// <summary>An item bag lying in the world.</summary>
public class BagWithItem : Objects
{
    public const string PathTemplate = "Objects/BagWithItem";
    public const int MaxCount = 1000000;

    public string _WebId = "";
    public float _TimerLeft;
    public bool _myTake;
    private bool _given;

    public void _ActionIE()
    {
        if (!_myTake || _given) return;
        _given = true;
        if (_Name == "Money") MoneyManager._AddMoney(_Count);
        else BackPackService._AddItem(_Name, _Count, true, _Lifes);
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}

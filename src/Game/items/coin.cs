namespace Game;

/// <summary>The coin: pays 50 at once where it lies and never reaches the backpack.</summary>
public class coin : TableItem
{
    public const int Value = 50;
    public const string PathSound = "Sounds/Standart/coin";

    public override void _Action()
    {
        MoneyManager._AddMoney(Value);
        EventManager.TriggerEvent("changeMoney", null);
        if (PrefabS.instance) PrefabS.instance!._LoadAsync(PathSound, Transform.Position, Quaternion.Identity);
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}


namespace Game;

/// <summary>Food, drinks and medicine: raise a level (at most 100), announce it, maybe a speed bonus, a sound; consumed.</summary>
public class ConsumableItem : TableItem
{
    public override int _ActionInBackpack(int _IdObjectT)
    {
        // no unit, no effect: a stale selection (after sorting) must not feed the player for nothing
        if (BackPackService._GetItemCountById(_IdObjectT) < 1 || Row == null) return base._ActionInBackpack(_IdObjectT);
        switch (Row.level)
        {
            case "food":
                Kivamet._Food = Raise(Kivamet._Food, Row.amount);
                EventManager.TriggerEvent("changeFood", null);
                break;
            case "water":
                Kivamet._Water = Raise(Kivamet._Water, Row.amount);
                EventManager.TriggerEvent("changeWater", null);
                break;
            case "health":
                Kivamet._LifesFull = Raise(Kivamet._LifesFull, Row.amount);
                EventManager.TriggerEvent("changeLifes", null);
                break;
        }
        var player = Kivamet._FPSController;
        if (Row.boost is { Length: 2 } boost && player && player!._PlayerUpgrades)
            player._PlayerUpgrades!._SetSpeedBoost(boost[0], boost[1]);
        PlayerView.TryGetPlayerPosition(out var at);
        if (PrefabS.instance && Row.sound != "") PrefabS.instance!._LoadAsync(Row.sound, at, Quaternion.Identity);
        if (Row.relay) BackPackService.WebSendSound(Row.sound, at);
        return base._ActionInBackpack(_IdObjectT);
    }

    private static int Raise(int level, int amount) => (int)Math.Min(100L, (long)level + amount);
}


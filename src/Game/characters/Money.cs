/*
 * Displays the balance from MoneyManager and animates coins when it rises. The "changeMoney" event
 * leads to changeMoney, which updates the text, compares with _oldCountMoney and may start
 * FlyCoins; isMovingCoins allows one flight at a time.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>The money counter; a rise flies coins into it.</summary>
public class Money : Component
{
    public Text? _text;
    public List<Image> _coins = new();
    public float moveSpeed = 300f;
    public bool isMovingCoins;
    public int _oldCountMoney;

    protected override void Awake() => EventManager.StartListening("changeMoney", changeMoney);

    protected override void Start()
    {
        changeMoney(null);
        foreach (var c in _coins) if (c) c.GameObject.SetActive(false);
    }

    public void changeMoney(object? data)
    {
        if (!GameObject) return;
        int money = MoneyManager._GetMoney();
        if (_text) _text!.Value = money.ToString(CultureInfo.InvariantCulture);
        if (!isMovingCoins && money > _oldCountMoney) StartRoutine(FlyCoins());
        // Stored even when no flight starts, so the next comparison is with the latest balance.
        _oldCountMoney = money;
    }

    private IEnumerator FlyCoins()
    {
        moveSpeed = 300f;
        foreach (var c in _coins)
        {
            if (!c) continue;
            c.GameObject.SetActive(true);
            RectTransform.Of(c.GameObject).AnchoredPosition = new Vector2(Rand.RangeInclusive(-500, -50), Rand.RangeInclusive(-500, -50));
        }
        isMovingCoins = true;
        // Fixed for the whole flight; later movement of the counter is not followed.
        var target = Transform.Position;
        while (true)
        {
            bool any = false;
            // Coins still active are the ones in flight, and the loop ends when none is left.
            foreach (var c in _coins) if (c && c.GameObject.ActiveSelf) any = true;
            if (!any) break;
            // The coins accelerate: after 0.2 s the speed has gone from 300 to about 1300.
            moveSpeed += Time.DeltaTime * 5000f;
            foreach (var c in _coins)
            {
                if (!c || !c.GameObject.ActiveSelf) continue;
                var t = c.Transform;
                if (Vector3.Distance(t.Position, target) <= 5f) c.GameObject.SetActive(false);
                else t.Position = Mathx.MoveTowards(t.Position, target, Time.DeltaTime * moveSpeed);
            }
            yield return null;
        }
        // Allows the next rise to start a flight.
        isMovingCoins = false;
    }
}


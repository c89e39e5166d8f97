using Engine;

namespace Game;

/// <summary>
/// The shop looked over for pictures, with no server: the player held at each fixture in turn, the
/// bin's picker opened over two things to throw away, a window broken, the chest walked into, and
/// last the walker on its round, from a server time given here as a server would: one at which its
/// round begins, so it sets off along the front of the shelves as the view turns to it.
/// </summary>
public class HiperMarketTour : Component
{
    public const string Scene = "HiperMarketTour";

    private sealed record View(float Until, Vector3 At, float Yaw, float Pitch);

    // seconds from the start of the scene
    private static readonly View[] Views =
    {
        new(4f, new Vector3(0f, 0f, -1.6f), 0f, -12f),     // the stands on the shelves
        new(8f, new Vector3(-5.2f, 0f, -10.3f), -12f, -16f), // the checkout's stands and the bin
        new(12f, new Vector3(-3.6f, 0f, -8.6f), 0f, -35f),  // the bin's picker
        new(16f, new Vector3(10.6f, 0f, 5.6f), 40f, -8f),   // the crates
        new(20f, new Vector3(3.5f, 0f, -8.2f), 180f, -2f),  // the street windows, one broken
        new(23f, new Vector3(10.3f, 0f, -2f), 90f, -18f),   // the chest
        new(26f, new Vector3(12.5f, 0f, -2f), 90f, -18f),   // walked into: its offer
        new(60f, new Vector3(0f, 0f, -9.8f), 0f, -4f),      // the walker along the front of the shelves
    };

    private int _done;

    protected override void Update()
    {
        var player = Kivamet._FPSController;
        if (!player) return;
        float t = Time.Now;
        Once(9f, () =>
        {
            BackPackService._AddItem("apple", 2, true, 10000);
            BackPackService._AddItem("drinkSmall", 1, true, 10000);
            var lid = FindObjectOfType<TrashCan>();
            if (lid) lid!._Action();
        });
        Once(12f, () => { if (CanvasBackPackObjectUse.instance) CanvasBackPackObjectUse.instance!._Close(); });
        Once(17f, () =>
        {
            var windows = FindObjectsOfType<windowsBreak>();
            if (windows.Count > 0) windows.OrderBy(w => w.Transform.Position.X).Last().Damage(20f, "axe");
        });
        Once(26f, () =>
        {
            if (CanvasReward.instance) CanvasReward.instance!._Close();
            var walker = FindObjectOfType<WebNPCPath>();
            if (!walker || walker!.totalPathTime <= 0f) return;
            double rounds = Math.Floor(86400.0 / walker.totalPathTime) - 1;
            WebManager.serverTime = Time.UtcNow.Date.AddSeconds(rounds * walker.totalPathTime);
        });
        foreach (var v in Views)
        {
            if (t >= v.Until) continue;
            Hold(player!, v.At, v.Yaw, v.Pitch);
            return;
        }
    }

    private void Once(float at, Action act)
    {
        int bit = 1 << (int)at;
        if (Time.Now < at || (_done & bit) != 0) return;
        _done |= bit;
        act();
    }

    private static void Hold(FPSController player, Vector3 at, float yaw, float pitch)
    {
        if (Vector3.Distance(player.Transform.Position, at) > 0.3f) player._SetPosition(at);
        player.bodyRotationX = yaw;
        player.camRotationY = pitch;
    }
}

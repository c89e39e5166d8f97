/*
 * Prepares remote avatars to be hit and applies hits to the local player. Update visits one
 * registry entry per frame, then takes one amount from the queue AddDamage fills. SyncData is a
 * second way in, for shots arriving as object sync messages, and applies them at once without the
 * queue.
 */
using Engine;
using Protocol;

namespace Game;

/// <summary>
/// Damage between players: gives one remote avatar per frame its hit zone, and applies one received
/// hit per frame to the local player.
/// </summary>
public class WebPlayersDamage : Component, WebSyncData
{
    public const string PathBlood = "Engine/FX/Blood/BloodExplosion";
    public const int MaxQueue = 64;

    public static WebPlayersDamage? instance;
    public int playerIndex;
    public Queue<int> hashDamage = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Only positive amounts: a heal or a zero is no hit.</summary>
    public void AddDamage(int damage)
    {
        if (damage <= 0) return;
        // At 64 waiting hits the oldest is lost to make room.
        if (hashDamage.Count >= MaxQueue) hashDamage.Dequeue();
        hashDamage.Enqueue(damage);
    }

    protected override void Update()
    {
        var registry = WebPlayersManager.instance;
        if (!registry || registry!.players.Count == 0)
        {
            playerIndex = 0;
            return;
        }
        // The registry may have shrunk since the last frame. With three players the index runs 0,
        // 1, 2 and then starts over, so each is checked every third frame.
        if (playerIndex >= registry.players.Count) playerIndex = 0;
        var d = registry.players.ElementAt(playerIndex).Value;
        if (d.playerObject)
        {
            var go = d.playerObject!;
            // Components are added only when missing, as the same avatar comes round again and
            // again.
            if (!go.GetComponent<WebPlayerOnlineDamage>()) go.AddComponent<WebPlayerOnlineDamage>();
            if (!go.GetComponent<Damage>())
            {
                var zone = go.AddComponent<Damage>();
                zone._Owner = go;
                zone._Color = new Color(1f, 1f, 1f, 1f);
                zone._FX = PathBlood;
                zone._FXSound = FPSController.PathPunch;
            }
        }
        playerIndex++;
        if (hashDamage.Count > 0)
        {
            // Taken out before the controller is tested, so a hit without a controller is
            // discarded.
            int amount = hashDamage.Dequeue();
            var fps = Kivamet._FPSController;
            if (fps)
            {
                fps!.Damage(amount, "");
                // Reports the lives only when the hit leaves none.
                if (fps.GetLifes() <= 0) SendPlayerLife();
            }
        }
    }

    public void SyncData(string Data)
    {
        if (!ObjectShot.TryRead(Data, out var shot) || shot.Action != "shoot") return;
        if (shot.Target != WebManager.playerId) return;
        double u = shot.Damage;
        // Written as a negation so that NaN is refused too, which "u <= 0" would let through.
        if (!(u > 0)) return;
        var fps = Kivamet._FPSController;
        if (!fps) return;
        // The cap keeps a huge double from turning into an infinite float.
        fps!.Damage((float)Math.Min(u, int.MaxValue), "");
        if (fps.GetLifes() <= 0) Kivamet._StatePlayer = StatePlayerConst._Death;
    }

    public static void SendPlayerLife()
    {
        if (WebManager.instance) WebManager.instance!._SendData(RoomActionMessages.Lifes("lifes", WebManager.playerId, Kivamet._LifesFull));
    }

    internal static void _ResetStatics() => instance = null;
}

/*
 * Carries out decoded room messages: Receive decodes one action and dispatches on its name to the
 * players table, the bots table, the transport queue, the effect queue or an answer sent through
 * WebManager, while ReceiveHit passes damage on to WebPlayersDamage. The class keeps no state of
 * its own; results land in scene singletons and static player fields. A message whose manager is
 * absent is dropped, not held for later. Receive does nothing at all without WebPlayersManager,
 * even for actions that don't touch it.
 */
using Engine;
using Protocol;

namespace Game;

/// <summary>What arrives in the room message 'j' and the hit 'o'.</summary>
public static class RoomActions
{
    /// <summary>
    /// The trail's path is fixed here and only its two places come from the message, so "fxs" has
    /// no path to check.
    /// </summary>
    public const string PathTrail = "Engine/FX/Bullets/FX_Bullet_Trail_Mesh";

    /// <summary>Sounds and effects from peers name their own folders only.</summary>
    public static bool IsAllowedPath(string path, string prefix) =>
        path.StartsWith(prefix, StringComparison.Ordinal) && path.Length <= 128 && !path.Contains("..", StringComparison.Ordinal)
        && !path.Contains('\\') && !path.Contains(':');

    public static void Receive(byte[] data)
    {
        if (!WebPlayersManager.instance || !RoomAction.TryDecode(data, out var d)) return;
        // Sounds, effects and drops are ignored when they carry the local player's id; the
        // transport request is the opposite and is answered only by the player it names.
        bool own = d.Id == WebManager.playerId;
        switch (d.Action)
        {
            case "sound":
                if (!own && IsAllowedPath(d.Path, "Sounds/")) Effect(d.Path, d.At, "", "");
                break;
            case "fx":
                if (!own && IsAllowedPath(d.Path, "Engine/FX/")) Effect(d.Path, d.At, "", "");
                break;
            case "fxs":
                if (!own) Effect(PathTrail, d.At, d.To, "fxs");
                break;
            case "lifes":
                WebPlayersManager.instance!.UpdateRecord(unchecked((int)d.Id)).LifesFull = d.Lifes;
                break;
            case "lifesb":
                if (WebBotsManager.instance) WebBotsManager.instance!.SetLifes(unchecked((int)d.Id), d.Lifes);
                break;
            case "transport":
                // Step "g" asks for a car look and gets this player's prefab in reply. Step "s"
                // carries such a look: its text is queued whole, and WebObjectsManager decodes it
                // again when its turn comes.
                if (d.Step == "g" && own)
                {
                    if (WebManager.instance) WebManager.instance!._SendData(RoomActionMessages.TransportAnswer(WebManager.playerId, MySkin._PrefabTransport));
                }
                else if (d.Step == "s" && WebObjectsManager.instance)
                    WebObjectsManager.instance!._AddMessageTransport(System.Text.Encoding.UTF8.GetString(WireJson.Body(data, false)));
                break;
            case "getBot":
                if (WebManager._isLeader && WebBotsManager.instance) WebBotsManager.instance!.LeaderDrive(unchecked((int)d.Id));
                break;
            case "drop":
                if (d.State == "dropAll" && !own)
                    WebPlayersManager.instance!.AddItemDrop("", d.Path, d.Count, d.Lifes, d.At);
                break;
            case "setclan":
                SetClan(d.Clan());
                break;
        }
    }

    /// <summary>Network effects wait in the footstep-surface manager's queue, one played per frame.</summary>
    private static void Effect(string path, string at, string to, string type)
    {
        if (DetectModelsSteps.instance) DetectModelsSteps.instance!.AddItem(path, at, to, type);
    }

    private static void SetClan(ClanGrant grant)
    {
        // The clan fields are overwritten first, then the granted objects are handed out.
        Kivamet._ClanNamePlayer = grant.Clan;
        Kivamet._ClanRolePlayer = grant.Role;
        Kivamet._ClanIdPlayer = grant.ClanId;
        foreach (var (name, count) in grant.Objects)
        {
            if (name is "money" or "Money") MoneyManager._AddMoney(count);
            else if (ItemDropMessages.IsItemId(name) && count > 0) BackPackService._AddItem(name, count, true, 10000);
        }
    }

    /// <summary>A hit of this player: only a positive finite amount, its integer part.</summary>
    public static void ReceiveHit(byte[] data)
    {
        if (!HitMessage.TryDecode(data, out var hit)) return;
        if (hit.Target != WebManager.playerId || !WebPlayersDamage.instance) return;
        double u = hit.Damage;
        // Written as a negated test so that NaN, for which every comparison is false, is refused
        // too. 0.7 is dropped, 12.9 becomes 12, and anything above int.MaxValue is capped before
        // the cast.
        if (!(u >= 1)) return;
        WebPlayersDamage.instance!.AddDamage((int)Math.Min(u, int.MaxValue));
    }
}

using GameServer.Storage;
using Protocol;

namespace GameServer.Services;

/// <summary>What a base request came to: the reply, and the clan whose members in the room get it.</summary>
public sealed record BaseOutcome(int ClanId, byte[] Reply);

/// <summary>
/// The clan bases of kind 10. The clan is the one the server records for the account; the message's
/// clan id is only checked against it, so nobody reads or builds in another clan's base. Any member
/// builds, into an empty slot and only objects the base knows; only a role above "member" removes.
/// The ingredients stay in the client's backpack, which the server does not keep, so they are not
/// checked here. A refused request gets no reply.
/// </summary>
public sealed class ClanBaseService(IGameStorage storage, IClanDirectory? clans, TimeProvider time)
{
    /// <summary>Filled slots per clan: bounds the store, as the server does not know the scene's slots.</summary>
    public const int MaxSlots = 64;
    public const int MaxItemName = 64;

    /// <summary>Objects a base can hold: the items that have a build recipe in the game.</summary>
    public static readonly IReadOnlySet<string> Buildable = new HashSet<string>(StringComparer.Ordinal) { "dmAccumulator" };

    private static readonly HashSet<string> Removers = new(StringComparer.Ordinal) { "owner", "admin", "moderator" };

    /// <summary>The account's clan id as the server records it; null in none, or when no directory is wired.</summary>
    public int? ClanOf(string account) => clans?.MembershipOf(account)?.ClanId;

    public BaseOutcome? Handle(string account, byte sub, ClanBaseRequest request)
    {
        if (clans?.MembershipOf(account) is not { } member || member.ClanId < 0) return null;
        if (request.BaseId is not { } baseId || baseId is < int.MinValue or > int.MaxValue) return null;
        // the sender's own idea of its clan must agree with the record; it never picks the clan
        if (request.ClanId is not { } said || said != member.ClanId) return null;
        var now = time.GetUtcNow().UtcDateTime;
        int address = (int)baseId;
        switch (sub)
        {
            case ClanBaseSub.Contents:
                return new BaseOutcome(member.ClanId, ClanBaseMessages.ObjectsReply(address, ClanBaseMessages.Objects, storage.BaseObjects(member.ClanId), now));
            case ClanBaseSub.Build:
            {
                string item = request.Item;
                if (!Slot(request, out int slot) || item.Length > MaxItemName || !Buildable.Contains(item)) return null;
                if (!storage.PlaceBaseObject(member.ClanId, slot, item, "", AccountService.Key(account), MaxSlots, now)) return null;
                // the clan deleted or the builder removed (on another server) between the check and the write: the
                // delete may have cleared the base before this row came, so it is taken back here
                if (clans.MembershipOf(account)?.ClanId != member.ClanId)
                {
                    storage.RemoveBaseObject(member.ClanId, slot);
                    return null;
                }
                return new BaseOutcome(member.ClanId, ClanBaseMessages.ObjectsReply(address, ClanBaseMessages.Built, [new BaseObject(slot, item, "")], now));
            }
            case ClanBaseSub.Remove:
                if (!Removers.Contains(member.Role) || !Slot(request, out int gone) || !storage.RemoveBaseObject(member.ClanId, gone)) return null;
                return new BaseOutcome(member.ClanId, ClanBaseMessages.DeleteReply(address, gone, now));
            default:
                return null;
        }
    }

    private static bool Slot(ClanBaseRequest request, out int slot)
    {
        slot = 0;
        if (request.Slot is not { } e || e is < 1 or > int.MaxValue) return false;
        slot = (int)e;
        return true;
    }
}

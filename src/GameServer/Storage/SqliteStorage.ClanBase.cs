/*
 * Stores what stands in each slot of a clan's base, one row per clan and slot. Placing and
 * removing are single statements that carry their own conditions, and the affected row count tells
 * the caller whether anything changed. With a maximum of 3, a clan filling 2 slots can fill one
 * more, and after that each placement returns false until RemoveBaseObject frees a slot.
 */
using Protocol;

namespace GameServer.Storage;

public sealed partial class SqliteStorage
{
    public IReadOnlyList<BaseObject> BaseObjects(long clanId)
    {
        // The column order here must match the reader indexes below; a clan with nothing placed
        // gives an empty list.
        using var c = Command("SELECT slot_id, object_name, data FROM clan_base_objects WHERE clan_id = @clan ORDER BY slot_id;");
        c.Parameters.AddWithValue("@clan", clanId);
        using var r = c.ExecuteReader();
        var list = new List<BaseObject>();
        while (r.Read()) list.Add(new BaseObject((int)r.GetInt64(0), r.GetString(1), r.GetString(2)));
        return list;
    }

    // one statement: the slot's key makes a taken slot a no-op, and the count bounds the base, both decided
    // where the row is written
    public bool PlaceBaseObject(long clanId, int slotId, string name, string data, string builtBy, int maxSlots, DateTime nowUtc) =>
        Run("INSERT INTO clan_base_objects (clan_id, slot_id, object_name, data, built_by, created_utc) " +
            "SELECT @clan, @slot, @name, @data, @by, @now " +
            "WHERE (SELECT COUNT(*) FROM clan_base_objects WHERE clan_id = @clan) < @max " +
            "ON CONFLICT (clan_id, slot_id) DO NOTHING;", null,
            ("@clan", clanId), ("@slot", (long)slotId), ("@name", name), ("@data", data), ("@by", builtBy),
            ("@now", Stamp(nowUtc)), ("@max", (long)maxSlots)) == 1;

    /// <summary>
    /// Deleting the row also lowers the count that PlaceBaseObject checks, so the freed place is
    /// usable at once.
    /// </summary>
    public bool RemoveBaseObject(long clanId, int slotId) =>
        Run("DELETE FROM clan_base_objects WHERE clan_id = @clan AND slot_id = @slot;", null,
            ("@clan", clanId), ("@slot", (long)slotId)) > 0;
}

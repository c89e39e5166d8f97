using Protocol;

namespace GameServer.Storage;

public abstract partial class DbStorage
{
    public IReadOnlyList<BaseObject> BaseObjects(long clanId) => Read(s => s.List(
        "SELECT slot_id, object_name, data FROM clan_base_objects WHERE clan_id = @clan ORDER BY slot_id;",
        r => new BaseObject((int)r.GetInt64(0), r.GetString(1), r.GetString(2)), ("@clan", clanId)));

    // the slot's key makes a taken slot a no-op, and the count bounds the base; the clan's lock keeps two
    // servers placing at once from both taking the last place
    public bool PlaceBaseObject(long clanId, int slotId, string name, string data, string builtBy, int maxSlots, DateTime nowUtc) =>
        Write(s =>
        {
            if (Dialect.KeyLock is { } keyLock) s.Scalar(keyLock, ("@k", ClanLockKey + clanId));
            return s.Run("INSERT INTO clan_base_objects (clan_id, slot_id, object_name, data, built_by, created_utc) " +
                "SELECT @clan, @slot, @name, @data, @by, @now " +
                "WHERE (SELECT COUNT(*) FROM clan_base_objects WHERE clan_id = @clan) < @max " +
                "ON CONFLICT (clan_id, slot_id) DO NOTHING;",
                ("@clan", clanId), ("@slot", (long)slotId), ("@name", name), ("@data", data), ("@by", builtBy),
                ("@now", Stamp(nowUtc)), ("@max", (long)maxSlots)) == 1;
        });

    public bool RemoveBaseObject(long clanId, int slotId) =>
        Read(s => s.Run("DELETE FROM clan_base_objects WHERE clan_id = @clan AND slot_id = @slot;",
            ("@clan", clanId), ("@slot", (long)slotId))) > 0;

    // lock keys of clans sit apart from the migration's
    private const long ClanLockKey = 1L << 40;
}

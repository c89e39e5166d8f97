using Protocol;

namespace GameServer.Storage;

/// <summary>The clan bases' half of the store: per clan, the object standing in each filled slot.</summary>
public partial interface IGameStorage
{
    /// <summary>The clan's placed objects in slot order.</summary>
    IReadOnlyList<BaseObject> BaseObjects(long clanId);

    /// <summary>
    /// Places an object in an empty slot while the clan fills fewer than <paramref name="maxSlots"/> slots.
    /// False when the slot is taken or the base is full (nothing changes).
    /// </summary>
    bool PlaceBaseObject(long clanId, int slotId, string name, string data, string builtBy, int maxSlots, DateTime nowUtc);

    /// <summary>Empties a slot; false when nothing stood in it.</summary>
    bool RemoveBaseObject(long clanId, int slotId);
}

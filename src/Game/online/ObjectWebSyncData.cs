using Engine;

namespace Game;

/// <summary>Placed base objects that take per-object data from the server.</summary>
public interface ObjectWebSyncData
{
    void ObjectSyncData(string data);
}

namespace Game;

/// <summary>World objects that receive server state by object id.</summary>
public interface WebSyncData
{
    void SyncData(string Data);
}

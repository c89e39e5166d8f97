namespace Game;

/// <summary>The payload of the bots' shot events: who shot and where it aimed.</summary>
public sealed class FriendBotShoot
{
    public Bots? _Me;
    public Vector3 _TargetPos;
}


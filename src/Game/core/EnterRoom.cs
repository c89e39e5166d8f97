using Engine;

namespace Game;

/// <summary>A trigger zone that loads a scene when the player walks in, once.</summary>
public class EnterRoom : Component
{
    public string _SceneName = "";
    public int _State;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_State != 0 || other.GameObject.Tag != "Player") return;
        _State = 1;
        SceneRoad.ChangeScene(_SceneName, SceneRoad.EnterRoomWait);
    }
}

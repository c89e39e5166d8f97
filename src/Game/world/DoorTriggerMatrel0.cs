using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// Shared rule of the level's door triggers: the first time the player walks in, the trigger does its
/// own change and, a second later, calls the hunters to where the player is then. Later entries do nothing.
/// </summary>
public abstract class DoorTriggerMatrel0 : Component
{
    public const string EventCallEnemy = "CallEnemy";
    public const float CallDelay = 1f;

    /// <summary>0 until the trigger fired, then 1.</summary>
    public int _State;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_State != 0 || !other || !other.CompareTag("Player")) return;
        _State = 1;
        Fire();
        StartRoutine(_CallEnemy());
    }

    /// <summary>The trigger's own changes on its first entry.</summary>
    protected abstract void Fire();

    public IEnumerator _CallEnemy()
    {
        yield return new WaitForSeconds(CallDelay);
        // the position when the call goes out, not at the entry
        if (PlayerView.TryGetPlayerPosition(out var at)) EventManager.TriggerEvent(EventCallEnemy, at);
    }

    /// <summary>Removes a lock object; one already gone is skipped.</summary>
    protected static void Remove(GameObject? target)
    {
        if (!target) return;
        target!.SetActive(false);
        Destroy(target);
    }
}

/// <summary>Shows the green key and opens its lock.</summary>
public class Trigger1ActivateMatrel0 : DoorTriggerMatrel0
{
    public GameObject? _KeyGreen;
    public GameObject? _DoorLock;

    protected override void Start()
    {
        if (_KeyGreen) _KeyGreen!.SetActive(false);
    }

    protected override void Fire()
    {
        if (_KeyGreen) _KeyGreen!.SetActive(true);
        Remove(_DoorLock);
    }
}

public class Trigger2ActivateMatrel0 : DoorTriggerMatrel0
{
    public GameObject? _DoorLock;

    protected override void Fire() => Remove(_DoorLock);
}

public class Trigger3ActivateMatrel0 : DoorTriggerMatrel0
{
    public GameObject? _DoorLock;
    public GameObject? _DoorLock2;

    protected override void Fire()
    {
        Remove(_DoorLock);
        Remove(_DoorLock2);
    }
}

public class Trigger4ActivateMatrel0 : DoorTriggerMatrel0
{
    public GameObject? _DoorLock;

    protected override void Fire() => Remove(_DoorLock);
}

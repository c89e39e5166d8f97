using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// A door trigger: the first time the player walks through it opens its locks and, a second
/// later, calls the hunters to where the player is then. Later entries do nothing.
/// </summary>
public abstract class DoorTriggerMatrel0 : Component
{
    public GameObject? _DoorLock;
    public int _State;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_State != 0 || other.GameObject.Tag != CharacterTags.Player) return;
        _State = 1;
        Fire();
        StartRoutine(_CallEnemy());
    }

    /// <summary>The trigger's own changes.</summary>
    protected virtual void Fire() => Remove(_DoorLock);

    protected static void Remove(GameObject? obj)
    {
        if (!obj) return;
        obj!.SetActive(false);
        Destroy(obj);
    }

    public IEnumerator _CallEnemy()
    {
        yield return new WaitForSeconds(1f);
        var player = Kivamet._FPSController;
        if (player) EventManager.TriggerEvent("CallEnemy", player!.Transform.Position);
    }
}

/// <summary>The trigger at the stair foot: it also shows the green key.</summary>
public class Trigger1ActivateMatrel0 : DoorTriggerMatrel0
{
    public GameObject? _KeyGreen;

    protected override void Start()
    {
        if (_KeyGreen) _KeyGreen!.SetActive(false);
    }

    protected override void Fire()
    {
        if (_KeyGreen) _KeyGreen!.SetActive(true);
        base.Fire();
    }
}

public class Trigger2ActivateMatrel0 : DoorTriggerMatrel0 { }

/// <summary>The trigger that opens two locks.</summary>
public class Trigger3ActivateMatrel0 : DoorTriggerMatrel0
{
    public GameObject? _DoorLock2;

    protected override void Fire()
    {
        base.Fire();
        Remove(_DoorLock2);
    }
}

public class Trigger4ActivateMatrel0 : DoorTriggerMatrel0 { }

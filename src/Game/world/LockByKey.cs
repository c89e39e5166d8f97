using Protocol;
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// A lock that opens only with the right tool in the hand: a 3 s hold, then either it vanishes at once
/// (and tells the room) or its key turns and its parts fall off.
/// </summary>
public class LockByKey : interactableObject, WebSyncData
{
    public const float HoldSeconds = 3f;
    public const string PathClick = "Sounds/Standart/clickObject";

    /// <summary>The tool name that opens the lock, compared exactly.</summary>
    public string _name = "";
    public float _timerUnlock;
    public GameObject? _Key;
    public List<GameObject?> _Lock = new();

    private GameObject? _message;
    private int _State;

    /// <summary>0 locked, 1 opened (or whatever the room sent).</summary>
    public int State => _State;

    protected override void Start()
    {
        if (_Key) _Key!.SetActive(false);
    }

    public override void _Action()
    {
        if (_State != 0) return;
        if (LevelHooks.HeldToolName() == _name)
        {
            if (!_CanvasActionWithTimer) CanvasActionWithTimer.Open(this, HoldSeconds, playClick: false);
        }
        else
        {
            var entry = BackPackService._GetItem(_name);
            int text = entry != null && entry._Count > 0 ? 100 : 31;
            OneNotice.Show(ref _message, RoadServices.FrameworkText(text), 2f);
        }
        RoadServices.Sound(PathClick, Transform.Position);
    }

    public override void _ActionWithTimer()
    {
        _State = 1;
        if (_timerUnlock == 0f)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
            WebSendData();
            return;
        }
        StartRoutine(_animUnlock());
    }

    private IEnumerator _animUnlock()
    {
        if (_Key) _Key!.SetActive(true);
        yield return new WaitForSeconds(_timerUnlock);
        if (_Lock.Count > 0)
        {
            foreach (var part in _Lock)
            {
                if (!part) continue;
                part!.Transform.SetParent(null, true);
                part.AddComponent<Rigidbody>();
                part.AddComponent<BoxCollider>();
                part.AddComponent<DestroyObjectDistance>()._Distance = 7f;
            }
            RoadServices.Sound(PathClick, Transform.Position);
        }
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    /// <summary>Tells the room the lock is open (only with a connection id).</summary>
    public void WebSendData()
    {
        if (WebManager.playerId == -1) return;
        var idComponent = GetComponent<ObjectId>();
        int id = idComponent ? idComponent!._id : 0;
        var data = RoomActionMessages.ObjectState(id, _State, null);
        if (WebManager.instance) WebManager.instance!._SendData(data);
    }

    /// <summary>A state from the room removes the lock, whatever its value; a malformed one is ignored.</summary>
    public void SyncData(string Data)
    {
        if (!ObjectStateDetails.TryRead(Data, out var d))
        {
            Debug.LogWarning("lock " + Name + ": unreadable state: " + Data);
            return;
        }
        if (d.StateIs is not (WholeField.Number or WholeField.Text))
        {
            Debug.LogWarning("lock " + Name + ": state without a whole number \"s\": " + Data);
            return;
        }
        _State = d.State;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}

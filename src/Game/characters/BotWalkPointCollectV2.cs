/*
 * Runs a fetch-and-deliver loop as a state machine in Update, fed by the Scan coroutine. Scan
 * lists the matching items and sets state 0, or 4 when there are none. State 0 draws a reachable
 * item, 1 walks to it and picks it up, 3 carries it to the final point, and 2 starts the next
 * scan. State -1 matches no case, so Update does nothing while a scan is pending.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>A collector: fetches the named items lying in the scene one by one and carries them to "FinalPoint".</summary>
public class BotWalkPointCollectV2 : Bots
{
    public const string EventFinalPointAction = "FinalPointAction";

    public List<string> _searchObjectsName = new();
    public List<Objects> _searchObjects = new();
    public Objects? _GoToObject;
    public GameObject? _FinalPoint;
    public bool _ObjectInHand;

    protected override void Start()
    {
        base.Start();
        _FinalPoint = GameObject.Find("FinalPoint");
        _State = -1;
        StartRoutine(Scan());
    }

    private IEnumerator Scan()
    {
        // The wait gives a picked-up item time to be destroyed before the scene is searched again,
        // and it spaces out retries when nothing can be reached.
        yield return new WaitForSeconds(1f);
        _searchObjects.Clear();
        // A name listed twice adds its items twice, which raises their chance in the draw.
        foreach (var item in FindObjectsOfType<Objects>())
            foreach (var name in _searchObjectsName)
                if (item._Name == name) _searchObjects.Add(item);
        _State = _searchObjects.Count > 0 ? 0 : 4;
    }

    private void Head(Vector3 point)
    {
        if (!_NavMeshAgent || !_NavMeshAgent!.Enabled) return;
        _NavMeshAgent.IsStopped = false;
        _NavMeshAgent.SetDestination(point);
    }

    private void ScanAgain()
    {
        SetAnimate("idle");
        _State = -1;
        StartRoutine(Scan());
    }

    protected override void Update()
    {
        var at = Transform.Position;
        switch (_State)
        {
            case 0:
                if (_ObjectInHand) { _State = 3; break; }
                if (_searchObjects.Count == 0) { _State = 4; break; }
                var item = _searchObjects[Rand.Range(0, _searchObjects.Count)];
                // One failed draw leads to a full rescan instead of a second draw, so an
                // unreachable item costs about a second of idling.
                if (item && _CheckPath(item.Transform.Position))
                {
                    _GoToObject = item;
                    Head(item.Transform.Position);
                    _State = 1;
                }
                else ScanAgain();
                break;
            case 1:
                SetAnimate("walk");
                // The item can vanish on the way, for example when something else takes it; state
                // 2 then rescans.
                if (!_GoToObject) { _State = 2; break; }
                if (Vector3.Distance(at, _GoToObject!.Transform.Position) <= 2f)
                {
                    _GoToObject.GameObject.SetActive(false);
                    Destroy(_GoToObject.GameObject);
                    _ObjectInHand = true;
                    _State = 3;
                }
                break;
            case 2:
                ScanAgain();
                break;
            case 3:
                SetAnimate("walk");
                if (!_FinalPoint) break;
                Head(_FinalPoint!.Transform.Position);
                if (Vector3.Distance(at, _FinalPoint.Transform.Position) <= 2f)
                {
                    // State 2 goes through ScanAgain, so state 0 comes at least a second later,
                    // when the hand has long been emptied; a full hand there would send the bot
                    // back to state 3.
                    _State = 2;
                    EventManager.TriggerEvent(EventFinalPointAction, null);
                    _ObjectInHand = false;
                }
                break;
            case 4:
                SetAnimate("idle");
                break;
        }
    }
}


using Protocol;
using System.Collections;
using Engine;

namespace Game;

/// <summary>Shows a notice through a per-object slot: a new one only when the previous one is gone.</summary>
internal static class OneNotice
{
    public static void Show(ref GameObject? slot, string text, float seconds)
    {
        if (!slot) slot = Kivamet._Message(text, seconds, "");
    }
}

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

/// <summary>A hiding spot: the player leaves the hunters' sight and looks through the spot's own camera.</summary>
public class HideTo : interactableObject
{
    public const string PathWindow = "UI/CanvasHide";

    public Camera? _Camera;
    private CanvasHide? _window;

    protected override void Start() => CanvasHide.SwitchView(_Camera, false);

    public override void _Action() => StartRoutine(_Hide());

    public IEnumerator _Hide()
    {
        yield return new WaitForSeconds(ActionDelay);
        if (Kivamet._openedWindows.Count > 0 || Kivamet._StatePlayer != "normal") yield break;
        if (CanvasControll.instance && !CanvasControll.instance!._Click3DWorld) yield break;
        Kivamet._StatePlayer = "hide";
        // a hidden player does not walk on with the keys held when it hid
        RoadServices.ReleasePlayerInput();
        LevelHooks.ShowControls(false);
        if (_window) yield break;
        var go = Resources.Spawn(PathWindow);
        _window = go ? go!.GetComponent<CanvasHide>() : null;
        if (_window) _window!._Camera = _Camera;
        RoadServices.Click(Transform.Position);
    }
}

/// <summary>The hiding window: the spot's view with one button to come out. It keeps the world's taps off but does not pause.</summary>
public class CanvasHide : Component
{
    public static CanvasHide? instance;

    public Camera? _Camera;

    protected override void Start()
    {
        instance = this;
        if (!Kivamet._openedWindows.Contains(GameObject)) Kivamet._openedWindows.Add(GameObject);
        SwitchView(_Camera, true);
    }

    /// <summary>A spot's view camera on or off, with the object it sits on (scenes may keep that object hidden).</summary>
    internal static void SwitchView(Camera? view, bool on)
    {
        if (!view) return;
        view!.Enabled = on;
        if (view.GameObject.ActiveSelf != on) view.GameObject.SetActive(on);
    }

    protected override void Update()
    {
        RoadServices.FreeCursor();
        Kivamet._ClickUiTime = Time.Now;
    }

    /// <summary>Leaves the hiding spot.</summary>
    public void _ShowMe()
    {
        Kivamet._StatePlayer = "normal";
        LevelHooks.ShowControls(true);
        SwitchView(_Camera, false);
        GameObject.SetActive(false);
        Destroy(GameObject);
        if (Kivamet._Device != "mobile")
        {
            if (CanvasControll.instance) CanvasControll.instance!._hideCursor();
            else RoadServices.LockCursor();
        }
        RoadServices.Save();
        RoadServices.Click(Transform.Position);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        Kivamet._openedWindows.Remove(GameObject);
        Kivamet._ClickUiTime = Time.Now;
    }
}

/// <summary>A vent grille that only a crowbar in the hand knocks away.</summary>
public class VentilationObject : interactableObject
{
    public const string Crowbar = "crowbar";
    public const string PathSound = "Sounds/Standart/Metal/ReshetkaSound";

    public BoxCollider? _BoxCollider;
    private GameObject? _message;
    private int _State;

    /// <summary>0 in place, 1 knocked away.</summary>
    public int State => _State;

    public override void _Action()
    {
        if (_State != 0) return;
        if (LevelHooks.HeldToolName() != Crowbar)
        {
            var entry = BackPackService._GetItem(Crowbar);
            int text = entry != null && entry._Count > 0 ? 40 : 39;
            OneNotice.Show(ref _message, RoadServices.FrameworkText(text), 2f);
            return;
        }
        var box = _BoxCollider ? _BoxCollider : GetComponent<BoxCollider>();
        if (box) box!.Size *= 0.9f;
        var body = GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();
        var from = PlayerView.TryGetPlayerPosition(out var p) ? p : Transform.Position;
        var away = Transform.Position - from;
        var dir = away.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(away);
        body.AddForce(dir * 5f, ForceMode.Impulse);
        _State = 1;
        AddComponent<DestroyObject>()._TimeLeft = 1.5f;
        Resources.Spawn(PathSound, Transform.Position, Quaternion.Identity);
    }
}

/// <summary>A marker the scenes carry; no behaviour.</summary>
public class fenceSteelR : Component
{
}

using System.Collections;
using Engine;

namespace Game;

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

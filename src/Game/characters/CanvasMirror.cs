/*
 * Runs the mirror window as a pause of the game. Start joins the open-window list, switches on the
 * mirror's camera and hides the main canvas; Update renews the pause and the free cursor each
 * frame until Escape is released. _Close then gives the canvas, camera, pause and cursor back and
 * saves, and OnDestroy takes the window off the shared list.
 */
using Engine;

namespace Game;

/// <summary>The mirror window: the player sees its look; closing saves it.</summary>
public class CanvasMirror : Component
{
    public static CanvasMirror? instance;
    public GameObject? _Camera;
    public GameObject? _SkinMirror;
    public GameObject? CanvasController;
    private bool _closed;

    protected override void Start()
    {
        instance = this;
        Kivamet._GamePause = true;
        if (!Kivamet._openedWindows.Contains(GameObject)) Kivamet._openedWindows.Add(GameObject);
        if (_Camera) _Camera!.SetActive(true);
        if (CanvasControll.instance)
        {
            CanvasController = CanvasControll.instance!.GameObject;
            CanvasController.SetActive(false);
        }
    }

    protected override void Update()
    {
        RoadServices.FreeCursor();
        Kivamet._GamePause = true;
        Kivamet._ClickUiTime = Time.Now;
        if (RoadServices.EscapeReleased()) _Close();
    }

    public void _Close()
    {
        // Lets the restore, the save and the destroy run once, however often closing is asked for.
        if (_closed) return;
        _closed = true;
        if (CanvasController) CanvasController!.SetActive(true);
        if (_Camera) _Camera!.SetActive(false);
        if (_SkinMirror) _SkinMirror!.SetActive(false);
        Kivamet._GamePause = false;
        if (Kivamet._Device != "mobile") RoadServices.LockCursor();
        RoadServices.Save();
        // Read before the object is destroyed, because the click comes last and needs the place.
        var at = Transform.Position;
        GameObject.SetActive(false);
        Destroy(GameObject);
        RoadServices.Click(at);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        Kivamet._openedWindows.Remove(GameObject);
        Kivamet._ClickUiTime = Time.Now;
    }
}

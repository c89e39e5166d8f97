/*
 * Pauses the game while an information window is open, and lists the window in
 * Kivamet._openedWindows from Start until OnDestroy, which makes CanvasControll ignore its keys
 * and cursor clicks.
 */
using Engine;

namespace Game;

/// <summary>An information window that keeps the game paused while open.</summary>
public class CanvasInfoHelpPetsEnemy : Component
{
    protected override void Start()
    {
        if (!Kivamet._openedWindows.Contains(GameObject)) Kivamet._openedWindows.Add(GameObject);
    }

    protected override void Update()
    {
        RoadServices.FreeCursor();
        // Set again each frame, so a pause cleared elsewhere returns while this window is active.
        Kivamet._GamePause = true;
        Kivamet._ClickUiTime = Time.Now;
    }

    public void _Close()
    {
        Kivamet._GamePause = false;
        var at = Transform.Position;
        GameObject.SetActive(false);
        Destroy(GameObject);
        RoadServices.Click(at);
    }

    protected override void OnDestroy()
    {
        Kivamet._openedWindows.Remove(GameObject);
        Kivamet._ClickUiTime = Time.Now;
    }
}


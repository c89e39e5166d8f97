using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The behaviour every modal window shares: while open it keeps the game paused, the cursor free and
/// the UI-click time fresh, every frame (so closing one of two open windows leaves the game paused);
/// closing undoes that, clicks and, where the window changed saved state, saves.
/// The flags say where a window differs from the usual form.
/// </summary>
public abstract class ModalWindow : Component
{
    /// <summary>The window joins <see cref="Kivamet._openedWindows"/> while it exists.</summary>
    protected virtual bool JoinsOpenedWindows => true;
    /// <summary>The window releases the player's held movement when it opens.</summary>
    protected virtual bool ReleasesInput => true;
    /// <summary>Releasing Escape closes the window.</summary>
    protected virtual bool ClosesOnEscape => false;
    /// <summary>Closing saves the game (the window's actions change saved state).</summary>
    protected virtual bool SavesOnClose => false;
    /// <summary>Destroying the window clears the pause as well (also when its scene ends).</summary>
    protected virtual bool UnpausesOnDestroy => false;
    /// <summary>The window stamps <see cref="Kivamet._ClickUiTime"/> every frame and when destroyed.</summary>
    protected virtual bool StampsClickTime => true;
    /// <summary>The window takes the open-window pause and cursor steps in <see cref="_Close"/>.</summary>
    protected virtual bool UnpausesOnClose => true;
    /// <summary>The window holds the game's pause while open (a few shops leave the game running).</summary>
    protected virtual bool PausesGame => true;

    private bool _closed;

    /// <summary>Set the class's static instance to this window.</summary>
    protected virtual void SetInstance() { }
    /// <summary>Clear the class's static instance when it is this window.</summary>
    protected virtual void ClearInstance() { }
    /// <summary>Fill the controls from the state (after the common opening steps).</summary>
    protected virtual void OnOpened() { }
    /// <summary>Runs in <see cref="_Close"/> after the window was destroyed and before the click.</summary>
    protected virtual void OnClosing() { }
    /// <summary>A window may refuse to close while an operation of its own is under way.</summary>
    protected virtual bool CanClose => true;

    protected sealed override void Start()
    {
        SetInstance();
        if (JoinsOpenedWindows && !Kivamet._openedWindows.Contains(GameObject)) Kivamet._openedWindows.Add(GameObject);
        if (ReleasesInput) RoadServices.ReleasePlayerInput();
        OnOpened();
    }

    protected sealed override void Update()
    {
        if (_closed) return;
        RoadServices.FreeCursor();
        if (PausesGame) Kivamet._GamePause = true;
        if (StampsClickTime) Kivamet._ClickUiTime = Time.Now;
        if (ClosesOnEscape && RoadServices.EscapeReleased()) _Close();
        OnOpenFrame();
    }

    /// <summary>Per-frame work of the window after the common steps.</summary>
    protected virtual void OnOpenFrame() { }

    /// <summary>Closes the window (bound to its close button).</summary>
    public virtual void _Close()
    {
        if (_closed || !CanClose) return;
        _closed = true;
        if (UnpausesOnClose)
        {
            if (PausesGame) Kivamet._GamePause = false;
            if (Kivamet._Device != "mobile") RoadServices.LockCursor();
        }
        CloseSteps();
    }

    /// <summary>
    /// The closing steps after the pause and cursor: by default hide and destroy, <see cref="OnClosing"/>,
    /// the click, the save. A window whose steps come in another order says so here.
    /// </summary>
    protected virtual void CloseSteps()
    {
        HideAndDestroy();
        OnClosing();
        PlayCloseClick();
        if (SavesOnClose) RoadServices.Save();
    }

    /// <summary>Hides the window at once; the destruction completes at the end of the frame.</summary>
    protected void HideAndDestroy()
    {
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    /// <summary>The click of the closing window.</summary>
    protected virtual void PlayCloseClick() => RoadServices.Click(Transform.Position);

    /// <summary>Closes the window after a short delay, so that the key which asked for it reaches nothing behind.</summary>
    protected void CloseAfter(float seconds) => StartRoutine(CloseLater(seconds));

    private IEnumerator CloseLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _Close();
    }

    private bool _closeStarted;

    /// <summary>The delayed close of a window whose key starts it only once.</summary>
    protected void CloseOnceAfter(float seconds)
    {
        if (_closeStarted) return;
        _closeStarted = true;
        CloseAfter(seconds);
    }

    /// <summary>True once <see cref="_Close"/> ran.</summary>
    public bool IsClosed => _closed;

    protected sealed override void OnDestroy()
    {
        ClearInstance();
        if (JoinsOpenedWindows) Kivamet._openedWindows.Remove(GameObject);
        if (UnpausesOnDestroy) Kivamet._GamePause = false;
        if (StampsClickTime) Kivamet._ClickUiTime = Time.Now;
        OnWindowDestroyed();
    }

    /// <summary>Clean-up of the window after the common steps.</summary>
    protected virtual void OnWindowDestroyed() { }
}

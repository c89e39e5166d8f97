/*
 * Opens a five-second overlay at the player's position and, once that overlay calls back, asks the
 * server to revive the avatar's owner. _Action spawns the overlay and hands it this box;
 * _ActionWithTimer then starts Revive, which does the sending.
 */
using Engine;
using Protocol;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>The box over a dead avatar: held for 5 s it revives that player.</summary>
public class WebBoxToUpPlayer : interactableObject
{
    public PlayerOnline? _PlayerOnline;

    public override void _Action()
    {
        // One overlay at a time, and a player without lives cannot revive another.
        if (_CanvasActionWithTimer || Kivamet._LifesFull <= 0) return;
        var go = Resources.Spawn(CanvasActionWithTimer.TemplatePath);
        var overlay = go?.GetComponent<CanvasActionWithTimer>();
        if (!overlay) return;
        _CanvasActionWithTimer = overlay;
        overlay!._interactableObject = this;
        PlayerView.TryGetPlayerPosition(out var at);
        overlay._Position = at;
        overlay._Timer = 5f;
        if (overlay._Text) overlay._Text!.Value = GameServices.FrameworkText(174);
    }

    public override void _ActionWithTimer() => StartRoutine(Revive());

    private System.Collections.IEnumerator Revive()
    {
        yield return new WaitForSeconds(0.05f);
        // Tested after the wait, because the avatar may be gone or a window open by then.
        if (Kivamet._StatePlayer == StatePlayerConst._Win || Kivamet._openedWindows.Count > 0 || !_PlayerOnline) yield break;
        RoadServices.Sound(CanvasActionWithTimer.PathClickSound, Transform.Position);
        if (WebManager.instance) WebManager.instance!._SendData(RoomActionMessages.Revive(_PlayerOnline!._PlayerID));
    }
}

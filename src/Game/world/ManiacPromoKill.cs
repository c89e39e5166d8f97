using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The kill scene's set-up: the player's attempt is taken and the game frozen while the hunter
/// strikes at the camera. The strike comes from the scene's own timeline, so it cannot hang.
/// </summary>
public class ManiacPromoKill : Component
{
    /// <summary>Seconds from the set-up to the strike.</summary>
    public const float StrikeTime = 1.2f;

    protected override void Start()
    {
        var player = Kivamet._FPSController;
        if (player && player!._AudioListener) player._AudioListener!.Enabled = false;
        Resources.Spawn(LoadGame.PathFxBlackWhite);
        if (CanvasControll.instance) CanvasControll.instance!._Hide();
        Kivamet._StatePlayer = StatePlayerConst._Death;
        Kivamet._Lifes -= 1;
        EventManager.TriggerEvent("changeLifes", null);
        if (player) player!._SetSpawn();
        Kivamet._GamePause = true;
        // from a little above the feet, so the floor the hunter stood on is found
        if (Physics.Raycast(Transform.Position + new Vector3(0f, 0.5f, 0f), Mathx.Down, out var floor)) Transform.Position = floor.Point;
        Objects._PutAwayHeld();
        StartRoutine(Strike());
    }

    private IEnumerator Strike()
    {
        yield return new WaitForSeconds(StrikeTime);
        var camera = GameObject.GetComponent<ManiacPromoKillCamera>();
        if (camera) camera!._SetCamera();
    }
}

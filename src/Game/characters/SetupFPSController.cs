/*
 * Applies damage to the player and moves the game on when health runs out. Damage lowers
 * _LifesFull first; at zero or below it takes one of _Lifes, sets the death state and the pause,
 * then loads GameOver or shows the life-lost window.
 */
using Engine;

namespace Game;

/// <summary>The player's damage: health, the blood overlay, and at zero an attempt lost.</summary>
public static class SetupFPSController
{
    public const string PathBlood = "Engine/UI/CanvasBlood";
    public const string PathLifeMinus = "Engine/UI/CanvasLifeMinus";

    public static void Damage(float damageTmp, string weaponName)
    {
        if (Kivamet._StatePlayer != StatePlayerConst._Norm) return;
        // The cast drops the fraction: 7.9 takes 7 and 0.9 takes nothing, though the blood still
        // appears.
        Kivamet._LifesFull -= (int)damageTmp;
        Resources.Spawn(PathBlood);
        EventManager.TriggerEvent("changeLifes", null);
        if (Kivamet._LifesFull > 0) return;

        Kivamet._Lifes -= 1;
        Kivamet._StatePlayer = StatePlayerConst._Death;
        EventManager.TriggerEvent("changeLifes", null);
        if (Kivamet._FPSController) Kivamet._FPSController!._SetSpawn();
        Kivamet._GamePause = true;
        if (Kivamet._Lifes <= 0)
        {
            SceneManager.LoadScene("GameOver");
            return;
        }
        Resources.Spawn(PathLifeMinus);
        if (CanvasControll.instance) CanvasControll.instance!._Show();
    }
}

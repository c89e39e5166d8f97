using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// A fall zone: the player loses an attempt and is put back at the spawn mark (or the game ends
/// with none left); an enemy bot that falls in takes damage.
/// </summary>
public class DeadZone : Component
{
    public const float GameOverWait = 2f;

    /// <summary>0 armed, 1 while a fall is being handled.</summary>
    private int _State;
    public int _DamageToBot = 100;

    public int State => _State;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(CharacterTags.Player))
        {
            if (_State != 0) return;
            _State = 1;
            Kivamet._Lifes -= 1;
            Kivamet._StatePlayer = StatePlayerConst._Death;
            EventManager.TriggerEvent("changeLifes", null);
            if (Kivamet._FPSController) Kivamet._FPSController!._SetSpawn();
            Kivamet._GamePause = true;
            StartRoutine(NextFrame());
        }
        else if (other.CompareTag("BotEnemy"))
        {
            var zone = other.GetComponent<Damage>();
            if (zone) zone!._SetDamage(_DamageToBot, other.Transform.Position, "");
        }
    }

    private IEnumerator NextFrame()
    {
        yield return null;
        if (Kivamet._Lifes <= 0)
        {
            SceneRoad.ChangeScene("GameOver", GameOverWait);
            yield break;
        }
        Resources.Spawn(SetupFPSController.PathLifeMinus);
        _State = 0;
        if (CanvasControll.instance) CanvasControll.instance!._Show();
    }
}

using Engine;

namespace Game;

/// <summary>The old man: like the woman, but after every 17 s of chase while she also remembers someone he stops and laughs for 3 s.</summary>
public class Grandpa : HunterBots
{
    public const string PathTemplate = "__Matrel/Bots/GrandPa";
    public const string PathKill = "__Matrel/PromoKill/GrandPa/GranpaKill";
    public const string PathLaugh = "__Matrel/Sounds/GrandpaLaugh";

    public bool GrandpaLaugh;
    public float _TimerState2;

    protected override string KillScenePath => PathKill;

    protected override bool ChasePause(float dt)
    {
        bool paused = _TimerState2 > 17f && _TimerState2 < 20f;
        // once begun, the pause runs on his own clock so it always ends
        if (paused || (SnManiac0.instance && SnManiac0.instance!._EnemySeePlayer > 0f)) _TimerState2 += dt;
        if (_TimerState2 > 17f && _TimerState2 < 20f)
        {
            if (!GrandpaLaugh)
            {
                GrandpaLaugh = true;
                Spawn(PathLaugh, Transform.Position, Quaternion.Identity);
            }
            Destination(Transform.Position);
            if (_TargetPeople) TurnTo(_TargetPeople!.Transform.Position);
            SetAnimate("idleWeapon");
            return true;
        }
        if (_TimerState2 > 20f)
        {
            _TimerState2 = 0f;
            GrandpaLaugh = false;
        }
        return false;
    }
}

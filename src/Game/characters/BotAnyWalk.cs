/*
 * Wanders in two states: 0 looks for a goal, 1 walks to it and lingers there. State 0 tries one
 * random goal a frame until _CheckPath accepts it. State 1 falls back to 0 when the wait at the
 * goal runs out or the character has stood still too long, and a game pause also resets to 0,
 * which drops the current goal.
 */
using Engine;

namespace Game;

/// <summary>A wanderer: walks to random goals 4 to 9 m away, waves or idles there, and gives up when stuck.</summary>
public class BotAnyWalk : Bots
{
    public float _TimeWait;
    public string _animation = "idle";
    public Vector3 _oldPosition;
    public float _timeZastryal;

    /// <summary>A goal 4 to 9 m ahead or behind and 4 to 9 m to the left or right.</summary>
    public Vector3 NextGoal() =>
        Transform.Position
        + Transform.Forward * (FFunc.__RandomPlusMinus() * Rand.RangeInclusive(4, 9))
        + Transform.Right * (FFunc.__RandomPlusMinus() * Rand.RangeInclusive(4, 9));

    protected override void Update()
    {
        if (Kivamet._GamePause)
        {
            if (_NavMeshAgent && _NavMeshAgent!.Enabled) _NavMeshAgent.SetDestination(Transform.Position);
            SetAnimate("idle");
            _State = 0;
            return;
        }
        if (_State == 0)
        {
            // The two offsets are at right angles, so the straight distance runs from about 5.7 m
            // (4 and 4) to 12.7 m (9 and 9).
            var goal = NextGoal();
            if (_CheckPath(goal))
            {
                _PointGo = goal;
                _NavMeshAgent!.IsStopped = false;
                _NavMeshAgent.SetDestination(goal);
                _State = 1;
                _TimeWait = Rand.Range(1.1f, 2f);
                _animation = Rand.Range(0, 2) == 0 ? "waving" : "idle";
                _timeZastryal = 0f;
            }
            else
            {
                SetAnimate("idle");
                _State = 0;
            }
            return;
        }
        if (_State != 1) return;
        var at = Transform.Position;
        if (Vector3.Distance(at, _PointGo) <= 1f)
        {
            if (_NavMeshAgent && _NavMeshAgent!.Enabled) _NavMeshAgent.SetDestination(at);
            SetAnimate(_animation);
            // The wait runs down only within 1 m of the goal, not during the walk.
            _TimeWait -= Time.DeltaTime;
            if (_TimeWait <= 0f) _State = 0;
        }
        else
        {
            // The limit is a squared distance: less than 0.00001 m since the last frame counts as
            // standing. The stuck time is reset only with a new goal, so short halts on one walk
            // add up.
            if (Vector3.DistanceSquared(at, _oldPosition) < 0.0000000001f)
            {
                _timeZastryal += Time.DeltaTime;
                SetAnimate("idle");
                if (_timeZastryal > 0.5f) _State = 0;
            }
            else SetAnimate("walk");
        }
        _oldPosition = at;
    }
}


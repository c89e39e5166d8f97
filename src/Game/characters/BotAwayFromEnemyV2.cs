/*
 * Drives a civilian by _State: 0 picks a run point, 2 goes to it, 3 decides on a safe point, 4
 * goes there, 5 hides and 6 is dead. Update is idle until the Activate coroutine has gathered the
 * points; then it handles pause, resume, speed, death, the enemy watch and the state step, in that
 * order. Step needs an enemy, so until one is seen the civilian keeps its starting state. Damage
 * lowers the life and grants extra speed, and Update turns a life of zero or less into death.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// A civilian who runs from enemy soldiers between run points and hides at safe points; it watches
/// one character of the scene a frame for the nearest enemy.
/// </summary>
public class BotAwayFromEnemyV2 : Bots
{
    public Bots? currentEnemy;
    public int _indexBot;
    public List<Vector3> runPointsList = new();
    public List<Vector3> savePointsList = new();
    public float minRunDistanceSave = 8f;
    public bool _Activate;
    public Vector3 nearestSavePoint;
    public float _updateSpeed;
    public float _updateSpeedTime;
    public List<BoxCollider> _BoxColliders = new();

    // no safe point could be placed on the mesh: the civilian does not walk to the world's origin
    private bool _noSafePoint;

    protected override void Start()
    {
        base.Start();
        StartRoutine(Activate());
    }

    private IEnumerator Activate()
    {
        // Update returns at once during this half second. The markers are read a single time
        // afterwards, so points added later are not used.
        yield return new WaitForSeconds(0.5f);
        runPointsList = AnimatorFlags.Markers<ClassPoints0>();
        savePointsList = AnimatorFlags.Markers<ClassPoints1>();
        // The first goal is the civilian's own position, so with no enemy close the first Step
        // counts as arrived and moves on to look for a safe point.
        _PointGo = Transform.Position;
        _State = 2;
        _Activate = true;
    }

    private bool Dead => _StateBot == StateBotConst._Death;

    private void Head(Vector3 point)
    {
        if (!_NavMeshAgent || !_NavMeshAgent!.Enabled) return;
        _NavMeshAgent.IsStopped = false;
        _NavMeshAgent.SetDestination(point);
    }

    private void StandStill()
    {
        if (_NavMeshAgent && _NavMeshAgent!.Enabled) _NavMeshAgent.SetDestination(Transform.Position);
    }

    private void ClearPath()
    {
        if (_NavMeshAgent && _NavMeshAgent!.Enabled) _NavMeshAgent.ResetPath();
    }

    protected override void Update()
    {
        if (!_Activate) return;
        if (Kivamet._GamePause)
        {
            // The state does not change while paused, so saving it again each frame keeps the
            // value that the resume step needs.
            _SaveState = _State;
            if (!Dead) SetAnimate("idle");
            StandStill();
            return;
        }
        // -1 means nothing is saved. The pause replaced the agent's destination, so state 2 gets
        // its point back, 3 and 5 need no path, and 0 and 4 choose afresh from state 0.
        if (_SaveState != -1 && !Dead)
        {
            if (_SaveState == 2) Head(_PointGo);
            else if (_SaveState != 3 && _SaveState != 5) _State = 0;
            _SaveState = -1;
        }

        if (_NavMeshAgent)
        {
            float speed = _ValueSpeed;
            // The bonus is added to a local value and _ValueSpeed stays untouched, so the normal
            // speed returns by itself when the time runs out.
            if (_updateSpeedTime > 0f)
            {
                _updateSpeedTime -= Time.DeltaTime;
                speed = _ValueSpeed + _updateSpeed;
            }
            _NavMeshAgent!.Speed = speed;
        }

        // a civilian dies of its wounds whether or not it has seen an enemy yet
        if (_valueLifes <= 0 && _State != 6)
        {
            _State = 6;
            _StateBot = StateBotConst._Death;
            StandStill();
        }
        if (_State == 6)
        {
            StepDead();
            return;
        }

        WatchOne();
        if (!currentEnemy) return;
        Step(currentEnemy!);
    }

    /// <summary>Looks at one character of the scene's list, keeping the nearest enemy seen.</summary>
    private void WatchOne()
    {
        var list = Kivamet._BotsOnScene;
        if (list == null || list.Count == 0) return;
        // The list may have shrunk since the last frame, so the index is checked before use. With
        // 30 characters a full round takes 30 frames.
        if (_indexBot >= list.Count) _indexBot = 0;
        var bot = list[_indexBot];
        if (bot && bot.GameObject.Tag == CharacterTags.BotEnemy)
        {
            var at = Transform.Position;
            // Both distances are measured now, since either enemy may have moved since it was last
            // looked at.
            if (!currentEnemy || Vector3.Distance(bot.Transform.Position, at) <= Vector3.Distance(currentEnemy!.Transform.Position, at))
                currentEnemy = bot;
        }
        _indexBot++;
    }

    /// <summary>
    /// The height limit leaves out enemies on another floor: one 10 m away but 3 m higher does not
    /// count as close.
    /// </summary>
    private bool EnemyClose(Bots enemy, float range) =>
        Vector3.Distance(enemy.Transform.Position, Transform.Position) < range
        && MathF.Abs(enemy.Transform.Position.Y - Transform.Position.Y) < 2f;

    private void Step(Bots enemy)
    {
        var at = Transform.Position;
        switch (_State)
        {
            case 0:
                ChooseRunPoint(enemy);
                break;
            case 2:
                SetAnimate("walk");
                if (EnemyClose(enemy, 20f))
                {
                    _State = 0;
                    return;
                }
                if (Vector3.Distance(at, _PointGo) <= 2f)
                {
                    _State = 3;
                    ClearPath();
                    FindSafePoint();
                }
                break;
            case 3:
                // The safe point is worth it only if the civilian is nearer to it than the enemy:
                // at 10 m against 15 m it goes, at 10 m against 8 m it picks a run point.
                if (!_noSafePoint && Vector3.Distance(at, nearestSavePoint) < Vector3.Distance(enemy.Transform.Position, nearestSavePoint))
                {
                    _PointGo = nearestSavePoint;
                    Head(_PointGo);
                    _State = 4;
                }
                else _State = 0;
                break;
            case 4:
                SetAnimate("walk");
                if (Vector3.Distance(at, nearestSavePoint) <= 1.2f)
                {
                    // The count includes this civilian when it is tagged "Bot", so for such a one
                    // more than 1 means that somebody else is already there.
                    if (FriendsNear() > 1)
                    {
                        _State = 0;
                        return;
                    }
                    _State = 5;
                    ClearPath();
                }
                // Tested after the arrival, so an enemy within 20 m overrides a state 5 set just
                // above. Unlike EnemyClose, this has no height limit.
                if (Vector3.Distance(enemy.Transform.Position, at) < 20f) _State = 0;
                break;
            case 5:
                SetAnimate("idle");
                // In hiding the enemy may come much nearer before the civilian flees: 8 m by
                // default instead of 20 m.
                if (EnemyClose(enemy, minRunDistanceSave)) _State = 0;
                var player = Kivamet._FPSController;
                if (player && Vector3.Distance(player!.Transform.Position, at) < minRunDistanceSave)
                {
                    var d = player.Transform.Position - at;
                    d.Y = 0f;
                    // With the height removed the civilian turns only about the vertical axis. A
                    // player straight above or below leaves almost no vector, which could not be
                    // normalised.
                    if (d.LengthSquared() > 1e-8f)
                        Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.LookRotation(Vector3.Normalize(d)), Time.DeltaTime * 3f);
                }
                break;
        }
    }

    private void StepDead()
    {
        // Runs on every frame of state 6, so each step here must be harmless to repeat.
        if (_NavMeshAgent) _NavMeshAgent!.Enabled = false;
        foreach (var c in _BoxColliders) if (c) c.Enabled = false;
        SetAnimate("death");
    }

    /// <summary>Characters tagged "Bot" within 3 m, itself included when it bears the tag.</summary>
    private int FriendsNear()
    {
        int n = 0;
        var at = Transform.Position;
        foreach (var b in Kivamet._BotsOnScene ?? new List<Bots>())
            if (b && b.GameObject.Tag == CharacterTags.Bot && Vector3.Distance(b.Transform.Position, at) <= 3f) n++;
        return n;
    }

    private void FindSafePoint()
    {
        var at = Transform.Position;
        float best = float.PositiveInfinity;
        nearestSavePoint = Vector3.Zero;
        _noSafePoint = true;
        foreach (var p in savePointsList)
        {
            // A point with no mesh within 1 m is skipped. The sampled position is kept instead of
            // the marker's, so that the goal lies on the mesh.
            if (!NavMesh.SamplePosition(p, out var hit, 1f, NavMesh.AllAreas)) continue;
            float d = Vector3.Distance(hit.Position, at);
            if (d < best)
            {
                best = d;
                nearestSavePoint = hit.Position;
                _noSafePoint = false;
            }
        }
    }

    /// <summary>Of the reachable run points more than 20 m from the enemy, the one most opposite the enemy.</summary>
    public void ChooseRunPoint(Bots enemy)
    {
        var at = Transform.Position;
        var toEnemy = enemy.Transform.Position - at;
        // Angles are measured at the civilian between the point and the enemy, and the widest
        // wins: with the enemy to the north, a point to the south (180) beats one to the east
        // (90). A point exactly towards the enemy (0) is not taken.
        float bestAngle = 0f;
        Vector3? winner = null;
        foreach (var p in runPointsList)
        {
            if (!_CheckPath(p)) continue;
            if (Vector3.Distance(p, enemy.Transform.Position) <= 20f) continue;
            float angle = Mathx.Angle(p - at, toEnemy);
            if (angle > bestAngle)
            {
                bestAngle = angle;
                winner = p;
            }
        }
        // With no suitable point the previous goal stays, and the civilian still heads for it in
        // state 2.
        if (winner != null) _PointGo = winner.Value;
        Head(_PointGo);
        _State = 2;
    }

    public override void Damage(float damageTmp, string weaponName)
    {
        if (_Damage && _Damage!._FX != "")
        {
            var fx = CanvasShoot.Template(_Damage._FX);
            if (fx) Instantiate(fx!, Transform, false).Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        }
        // The cast drops the fraction, so a damage of 7.9 takes 7.
        _valueLifes -= (int)damageTmp;
        _updateSpeed = 3f;
        // A further hit sets the time back to 20 s; it does not add to what is left.
        _updateSpeedTime = 20f;
        _EventsChangeLifes();
    }
}


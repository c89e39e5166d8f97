/*
 * Moves the non-combat characters, mostly as small state machines stepped by Update. The types
 * derived from Bots share its _State, _NavMeshAgent and SetAnimate, and their numeric states mean
 * something different in each class. Delayed steps such as scanning, speaking or sinking run as
 * routines that change those fields later. WebNPCPath stands apart: it keeps no progress and works
 * out its place from the clock. AnimatorFlags serves several of them with flag switching, random
 * start points and marker positions.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>Animator helpers of the civilian components: one flag alone, a state played from a random point.</summary>
public static class AnimatorFlags
{
    /// <summary>Every bool parameter cleared, then the named ones set.</summary>
    public static void Only(Animator? animator, string first, string second = "")
    {
        if (!animator) return;
        // Clearing first makes the named flags exclusive, so two movements are not blended by a
        // flag left from before.
        foreach (var p in animator!.Parameters) animator.SetBool(p, false);
        animator.SetBool(first, true);
        if (second != "") animator.SetBool(second, true);
    }

    /// <summary>Plays the state on the first layer that has it, from a random normalised time.</summary>
    public static void PlayRandom(Animator? animator, string state, bool baseLayerOnly = false)
    {
        if (!animator) return;
        // Gives 1, or 0 for an animator without layers, so the loop below does not ask for a layer
        // that is not there.
        int layers = baseLayerOnly ? Math.Min(1, animator!.LayerCount) : animator!.LayerCount;
        for (int i = 0; i < layers; i++)
            if (animator.HasState(i, state))
            {
                animator.Play(state, i, Rand.Value);
                return;
            }
    }

    /// <summary>The positions of every scene object that carries the marker.</summary>
    public static List<Vector3> Markers<T>() where T : Component =>
        EngineObject.FindObjectsOfType<T>().Select(m => m.Transform.Position).ToList();
}

/// <summary>
/// A civilian who runs from enemy soldiers between run points and hides at safe points; it watches
/// one character of the scene a frame for the nearest enemy.
/// </summary>
public class BotAwayFromEnemyV2 : Bots
{
    /// <summary>
    /// Once set, it is replaced only by an enemy at least as near. Until one is seen, Update stops
    /// before the state machine.
    /// </summary>
    public Bots? currentEnemy;
    /// <summary>
    /// Next place to look at in the scene's character list; it moves on by one each frame.
    /// </summary>
    public int _indexBot;
    public List<Vector3> runPointsList = new();
    public List<Vector3> savePointsList = new();
    public float minRunDistanceSave = 8f;
    /// <summary>
    /// Holds Update back until Activate has read the marker points.
    /// </summary>
    public bool _Activate;
    public Vector3 nearestSavePoint;
    /// <summary>
    /// Extra speed that counts only while _updateSpeedTime, in seconds, is above zero.
    /// </summary>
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
        yield return new WaitForSeconds(0.5f);
        runPointsList = AnimatorFlags.Markers<ClassPoints0>();
        savePointsList = AnimatorFlags.Markers<ClassPoints1>();
        // Its own position as goal counts as reached, so with no enemy close the first step goes
        // from state 2 straight to the search for a safe point.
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
        // Sends the agent to where it already stands, which replaces the old destination; that is
        // why a pause has to be followed by a new Head.
        if (_NavMeshAgent && _NavMeshAgent!.Enabled) _NavMeshAgent.SetDestination(Transform.Position);
    }

    private void ClearPath()
    {
        if (_NavMeshAgent && _NavMeshAgent!.Enabled) _NavMeshAgent.ResetPath();
    }

    protected override void Update()
    {
        if (!_Activate) return;
        // The order matters: pause, resume, speed, death, and only then watching and moving, so a
        // dead civilian never takes a step of the state machine.
        if (Kivamet._GamePause)
        {
            // Written in each paused frame; _State itself stays as it was, so the last write
            // equals the state before the pause.
            _SaveState = _State;
            if (!Dead) SetAnimate("idle");
            StandStill();
            return;
        }
        // A value of -1 means no pause to recover from. State 2 gets its destination again, states
        // 3 and 5 need none and go on, and others such as 4 start over at 0 because the pause
        // replaced their path.
        if (_SaveState != -1 && !Dead)
        {
            if (_SaveState == 2) Head(_PointGo);
            else if (_SaveState != 3 && _SaveState != 5) _State = 0;
            _SaveState = -1;
        }

        if (_NavMeshAgent)
        {
            float speed = _ValueSpeed;
            // The speed is worked out from _ValueSpeed each frame, so it falls back by itself when
            // the time runs out.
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
            // Must come before StepDead, which disables the agent; StandStill does nothing on a
            // disabled one.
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
        // The list may have become shorter since the last frame, so the index is checked before
        // use. With 60 characters, a full round takes 60 frames.
        if (_indexBot >= list.Count) _indexBot = 0;
        var bot = list[_indexBot];
        if (bot && bot.GameObject.Tag == CharacterTags.BotEnemy)
        {
            var at = Transform.Position;
            // Both distances are measured now, so an old enemy that has run off loses to a nearer
            // one when that one's turn comes.
            if (!currentEnemy || Vector3.Distance(bot.Transform.Position, at) <= Vector3.Distance(currentEnemy!.Transform.Position, at))
                currentEnemy = bot;
        }
        _indexBot++;
    }

    /// <summary>
    /// Near means within range and less than 2 in height: an enemy 5 away on the flat but 3 higher
    /// is not close, which leaves out one on another floor.
    /// </summary>
    private bool EnemyClose(Bots enemy, float range) =>
        Vector3.Distance(enemy.Transform.Position, Transform.Position) < range
        && MathF.Abs(enemy.Transform.Position.Y - Transform.Position.Y) < 2f;

    private void Step(Bots enemy)
    {
        var at = Transform.Position;
        // State 0 picks a run point, 2 runs there, 3 judges the safe point, 4 walks to it and 5
        // hides. Danger leads back to 0 from the running, walking and hiding states.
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
                    // Fills nearestSavePoint and _noSafePoint, which state 3 reads on the next
                    // step.
                    FindSafePoint();
                }
                break;
            case 3:
                // The safe point is taken only if the civilian is nearer to it than the enemy: 6
                // against 10 goes, 12 against 10 runs on from state 0.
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
                    // The count includes the civilian itself when it is tagged Bot, so more than 1
                    // then means that someone else is already there.
                    if (FriendsNear() > 1)
                    {
                        _State = 0;
                        return;
                    }
                    _State = 5;
                    ClearPath();
                }
                // Comes after the arrival test, so an enemy within 20 overrides the hiding state
                // set just above.
                if (Vector3.Distance(enemy.Transform.Position, at) < 20f) _State = 0;
                break;
            case 5:
                SetAnimate("idle");
                // Hiding tolerates a nearer enemy than running does: 8 by default against 20.
                if (EnemyClose(enemy, minRunDistanceSave)) _State = 0;
                var player = Kivamet._FPSController;
                if (player && Vector3.Distance(player!.Transform.Position, at) < minRunDistanceSave)
                {
                    var d = player.Transform.Position - at;
                    // Dropping the height keeps the body upright while it turns, and the length
                    // test avoids normalising a zero vector when the player stands right above or
                    // below.
                    d.Y = 0f;
                    if (d.LengthSquared() > 1e-8f)
                        Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.LookRotation(Vector3.Normalize(d)), Time.DeltaTime * 3f);
                }
                break;
        }
    }

    private void StepDead()
    {
        // Runs in each frame after death and can be repeated without harm. With the agent
        // disabled, Head, StandStill and ClearPath do nothing.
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
        // Stays true unless a marker lies within 1 of the mesh, so state 3 can tell the zero
        // vector set above from a real place.
        _noSafePoint = true;
        foreach (var p in savePointsList)
        {
            if (!NavMesh.SamplePosition(p, out var hit, 1f, NavMesh.AllAreas)) continue;
            // Measured in a straight line from the snapped position, not along the path.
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
        // The angle lies between the way to the point and the way to the enemy, so larger means
        // further off the enemy's side. With the enemy due north, a point to the east gives a
        // quarter turn and one to the south a half turn, and the south wins.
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
        // Without a winner the former goal stays, and the civilian still heads there in state 2.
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
        // The cast drops the fraction: 7.9 takes 7 lives and 0.5 takes none. Death is not decided
        // here; Update sees the count at or below zero.
        _valueLifes -= (int)damageTmp;
        _updateSpeed = 3f;
        // Set, not added, so a further hit starts the 20 seconds again.
        _updateSpeedTime = 20f;
        _EventsChangeLifes();
    }
}

/// <summary>A collector: fetches the named items lying in the scene one by one and carries them to "FinalPoint".</summary>
public class BotWalkPointCollectV2 : Bots
{
    public const string EventFinalPointAction = "FinalPointAction";

    public List<string> _searchObjectsName = new();
    public List<Objects> _searchObjects = new();
    public Objects? _GoToObject;
    public GameObject? _FinalPoint;
    public bool _ObjectInHand;

    protected override void Start()
    {
        base.Start();
        _FinalPoint = GameObject.Find("FinalPoint");
        // No case in Update handles -1, so the collector waits there until Scan chooses a state.
        _State = -1;
        StartRoutine(Scan());
    }

    private IEnumerator Scan()
    {
        yield return new WaitForSeconds(1f);
        // The list is rebuilt by each scan, so items that were taken or destroyed meanwhile drop
        // out.
        _searchObjects.Clear();
        foreach (var item in FindObjectsOfType<Objects>())
            foreach (var name in _searchObjectsName)
                if (item._Name == name) _searchObjects.Add(item);
        // State 0 fetches an item. State 4 is the end: Update only plays idle there and starts no
        // further scan.
        _State = _searchObjects.Count > 0 ? 0 : 4;
    }

    private void Head(Vector3 point)
    {
        if (!_NavMeshAgent || !_NavMeshAgent!.Enabled) return;
        _NavMeshAgent.IsStopped = false;
        _NavMeshAgent.SetDestination(point);
    }

    private void ScanAgain()
    {
        SetAnimate("idle");
        // Set before the routine starts; Update then does nothing until the scan ends, so two
        // scans do not overlap.
        _State = -1;
        StartRoutine(Scan());
    }

    protected override void Update()
    {
        var at = Transform.Position;
        switch (_State)
        {
            case 0:
                // With an item in hand the collector delivers first and does not pick a second.
                if (_ObjectInHand) { _State = 3; break; }
                if (_searchObjects.Count == 0) { _State = 4; break; }
                var item = _searchObjects[Rand.Range(0, _searchObjects.Count)];
                // An item that is gone or cannot be reached leads to a new scan a second later,
                // and the random choice may then fall on another.
                if (item && _CheckPath(item.Transform.Position))
                {
                    _GoToObject = item;
                    Head(item.Transform.Position);
                    _State = 1;
                }
                else ScanAgain();
                break;
            case 1:
                SetAnimate("walk");
                // The item can disappear on the way, for instance when another collector takes it;
                // state 2 then scans again.
                if (!_GoToObject) { _State = 2; break; }
                if (Vector3.Distance(at, _GoToObject!.Transform.Position) <= 2f)
                {
                    _GoToObject.GameObject.SetActive(false);
                    Destroy(_GoToObject.GameObject);
                    _ObjectInHand = true;
                    _State = 3;
                }
                break;
            case 2:
                ScanAgain();
                break;
            case 3:
                SetAnimate("walk");
                if (!_FinalPoint) break;
                Head(_FinalPoint!.Transform.Position);
                if (Vector3.Distance(at, _FinalPoint.Transform.Position) <= 2f)
                {
                    // State 2 scans in the next frame. The hand must be empty by then, or state 0
                    // would send the collector back to deliver again.
                    _State = 2;
                    EventManager.TriggerEvent(EventFinalPointAction, null);
                    _ObjectInHand = false;
                }
                break;
            case 4:
                SetAnimate("idle");
                break;
        }
    }
}

/// <summary>
/// An NPC on a closed path whose place is a function of the estimated server time of day, so that
/// every client of a room shows it at the same point.
/// </summary>
public class WebNPCPath : Component
{
    public List<GameObject> pathPoints = new();
    public float moveSpeed = 2f;
    public Animator? _Animator;
    public float _SpeedRotationToPoint = 5f;
    /// <summary>
    /// Entry i belongs to the way from point i to the next one; segmentTimes uses the same index,
    /// and both are filled only by Measure.
    /// </summary>
    public List<float> segmentLengths = new();
    public List<float> segmentTimes = new();
    public float totalPathTime;
    public DateTime syncedServerTime;
    public DateTime syncedLocalTime;
    public bool timeSynced;
    public string AnimT2 = "";

    protected override void Start()
    {
        SetAnimation("idle");
        // MinValue stands for a server time not received yet; until it arrives the NPC idles in
        // place.
        if (WebManager.serverTime == DateTime.MinValue) StartRoutine(WaitForServerTime());
        else Synchronise();
        Measure();
    }

    private IEnumerator WaitForServerTime()
    {
        while (WebManager.serverTime == DateTime.MinValue) yield return null;
        Synchronise();
    }

    private void Synchronise()
    {
        syncedServerTime = WebManager.serverTime;
        // Taken together with the server time: the local time passed since this moment is what
        // EstimatedServerTime adds.
        syncedLocalTime = Time.UtcNow;
        timeSynced = true;
        SetAnimation("walk");
    }

    /// <summary>
    /// Runs once from Start, so points moved or a speed changed later do not alter the times.
    /// </summary>
    private void Measure()
    {
        segmentLengths.Clear();
        segmentTimes.Clear();
        totalPathTime = 0f;
        int n = pathPoints.Count;
        for (int i = 0; i < n; i++)
        {
            var a = pathPoints[i];
            // The remainder closes the loop: with 4 points, segment 3 leads from point 3 back to
            // point 0.
            var b = pathPoints[(i + 1) % n];
            // A missing point gives length 0 instead of skipping the entry, so list indexes still
            // match the points.
            float length = a && b ? Vector3.Distance(a.Transform.Position, b.Transform.Position) : 0f;
            segmentLengths.Add(length);
            // A length of 10 at speed 2 takes 5 seconds; a speed of zero or less gives 0 and
            // avoids the division.
            float time = moveSpeed > 0f ? length / moveSpeed : 0f;
            segmentTimes.Add(time);
            totalPathTime += time;
        }
    }

    /// <summary>Seconds into the loop at a server time: its time of day modulo the loop's time.</summary>
    public static double LoopTime(DateTime serverTime, double totalPathTime) =>
        totalPathTime > 0 ? serverTime.TimeOfDay.TotalSeconds % totalPathTime : 0;

    /// <summary>The segment that holds the loop time and the fraction of the way along it.</summary>
    public static (int segment, float t) Locate(IReadOnlyList<float> segmentTimes, double loopTime)
    {
        double sum = 0;
        for (int i = 0; i < segmentTimes.Count; i++)
        {
            // With times 5, 3 and 4 and a loop time of 6, the first sum of 5 is passed and 5 + 3
            // exceeds 6, so the result is segment 1 at (6 - 5) / 3, about 0.33. The strict
            // comparison passes over segments without length.
            if (sum + segmentTimes[i] > loopTime)
            {
                float t = segmentTimes[i] > 0f ? (float)((loopTime - sum) / segmentTimes[i]) : 0f;
                return (i, Mathx.Clamp01(t));
            }
            sum += segmentTimes[i];
        }
        // Reached when no segment holds the loop time, as with an empty list or times that are all
        // 0; those give the start of segment 0.
        float first = segmentTimes.Count > 0 && segmentTimes[0] > 0f ? (float)(loopTime / segmentTimes[0]) : 0f;
        return (0, Mathx.Clamp01(first));
    }

    /// <summary>The server time as this client estimates it now.</summary>
    public DateTime EstimatedServerTime => syncedServerTime + (Time.UtcNow - syncedLocalTime);

    protected override void Update()
    {
        int n = pathPoints.Count;
        if (!timeSynced || n < 2) return;
        // At 10:00:05 the day is 36005 seconds old; a loop of 12 seconds leaves 5. The place is
        // worked out anew each frame, so a slow frame or a late start adds no drift.
        var (seg, t) = Locate(segmentTimes, LoopTime(EstimatedServerTime, totalPathTime));
        var a = pathPoints[seg];
        var b = pathPoints[(seg + 1) % n];
        if (!a || !b) return;
        var from = a.Transform.Position;
        var to = b.Transform.Position;
        Transform.Position = Vector3.Lerp(from, to, t);
        var d = to - from;
        // Two points in one place give no direction; the NPC then keeps its rotation.
        var dir = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        if (dir.LengthSquared() > 0.001f)
            Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.LookRotation(dir), Time.DeltaTime * _SpeedRotationToPoint);
    }

    public void SetAnimation(string name)
    {
        // Remembers the last name, so that the flags are not cleared and set again for the same
        // animation.
        if (name == AnimT2) return;
        AnimT2 = name;
        AnimatorFlags.Only(_Animator, name);
    }
}

/// <summary>A wanderer: walks to random goals 4 to 9 m away, waves or idles there, and gives up when stuck.</summary>
public class BotAnyWalk : Bots
{
    /// <summary>
    /// Seconds left to stand at the goal; it runs down only there.
    /// </summary>
    public float _TimeWait;
    public string _animation = "idle";
    public Vector3 _oldPosition;
    /// <summary>
    /// Seconds without movement on the present walk.
    /// </summary>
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
            // A pause gives up the current goal; a new one is drawn afterwards.
            _State = 0;
            return;
        }
        if (_State == 0)
        {
            // The two offsets are at right angles and 4 to 9 long each, so the goal lies about 5.7
            // to 12.7 away in a straight line.
            var goal = NextGoal();
            if (_CheckPath(goal))
            {
                _PointGo = goal;
                _NavMeshAgent!.IsStopped = false;
                _NavMeshAgent.SetDestination(goal);
                _State = 1;
                _TimeWait = Rand.Range(1.1f, 2f);
                // Drawn before the walk starts, so what it will do on arrival is already fixed;
                // both have the same chance.
                _animation = Rand.Range(0, 2) == 0 ? "waving" : "idle";
                _timeZastryal = 0f;
            }
            else
            {
                SetAnimate("idle");
                // Stays in 0, so another goal is tried in the next frame.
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
            _TimeWait -= Time.DeltaTime;
            if (_TimeWait <= 0f) _State = 0;
        }
        else
        {
            // The distance is squared, so the limit means less than 0.00001 moved since the last
            // frame.
            if (Vector3.DistanceSquared(at, _oldPosition) < 0.0000000001f)
            {
                _timeZastryal += Time.DeltaTime;
                SetAnimate("idle");
                // The standing time adds up over the walk, and after more than half a second the
                // goal is given up; a new goal sets it to zero.
                if (_timeZastryal > 0.5f) _State = 0;
            }
            else SetAnimate("walk");
        }
        _oldPosition = at;
    }
}

/// <summary>A speech bubble that a character shows now and then, never while a dialog is staged.</summary>
public class BotAnyDialog : Component
{
    public int _IDtranslate;
    /// <summary>
    /// The value -1 asks for a new random pause of 40 to 69 seconds each time; other values are
    /// used as they are.
    /// </summary>
    public float _Interval = -1f;
    public float _TimerDestroy = 5f;
    public bool _snowOnce;
    /// <summary>What the bubble faces; none faces the player's eyes.</summary>
    public GameObject? _LookTarget;
    public float _timer;

    protected override void Start()
    {
        // Must be set before Speak starts, since the routine begins by waiting; no bubble appears
        // at once.
        _timer = NextInterval();
        StartRoutine(Speak());
    }

    private float NextInterval() => _Interval == -1f ? Rand.RangeInclusive(40, 69) : _Interval;

    private IEnumerator Speak()
    {
        while (true)
        {
            yield return new WaitForSeconds(_timer);
            // A turn that falls into a dialog is skipped, not made up for later.
            if (!Dialogs._isShowDialog && Resources.Exists(Message3DV2.PathTemplate))
            {
                var bubble = Instantiate(Resources.Load(Message3DV2.PathTemplate)!, Transform, false);
                bubble.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
                var m = bubble.GetComponent<Message3DV2>();
                if (m)
                {
                    m!._text = Translate.Get(_IDtranslate);
                    m._TimerDestroy = _TimerDestroy;
                    m._LookTarget = _LookTarget;
                }
            }
            if (_snowOnce) yield break;
            _timer = NextInterval();
        }
    }
}

/// <summary>Walks once to a point, playing its animation from a random point of it.</summary>
public class BotGoTo : Bots
{
    public GameObject? PointGo;
    public string _Animation = "walk";
    public float _speedAnim = 1f;

    protected override void Start()
    {
        base.Start();
        // The goal is given once; if the point moves later, the walker does not follow.
        if (PointGo && _NavMeshAgent) _NavMeshAgent!.SetDestination(PointGo!.Transform.Position);
        StartAnimation(this, _Animation, _speedAnim, baseLayer: true);
    }

    internal static void StartAnimation(Bots bot, string animation, float? speed, bool baseLayer)
    {
        // A null speed leaves the animator's own speed alone, as BotGoToLifes asks for.
        if (bot._Animator && speed != null) bot._Animator!.Speed = speed.Value;
        bot.SetAnimate(animation);
        // Comes after SetAnimate, which picks the animation; this one moves its start to a random
        // point.
        AnimatorFlags.PlayRandom(bot._Animator, animation, baseLayer);
    }
}

/// <summary>Follows a point wherever it goes.</summary>
public class BotGoToFollow : Bots
{
    public GameObject? PointGo;
    public string _Animation = "walk";
    public float _speedAnim = 1f;

    protected override void Start()
    {
        base.Start();
        BotGoTo.StartAnimation(this, _Animation, _speedAnim, baseLayer: true);
    }

    protected override void Update()
    {
        // Sent again each frame, because the point may have moved since.
        if (PointGo && _NavMeshAgent && _NavMeshAgent!.Enabled) _NavMeshAgent.SetDestination(PointGo!.Transform.Position);
    }
}

/// <summary>Walks once to a point and can be killed: it falls, then sinks away.</summary>
public class BotGoToLifes : Bots
{
    public GameObject? PointGo;
    public string _Animation = "walk";
    /// <summary>
    /// Height at the moment of death, from which the sinking is measured.
    /// </summary>
    public float _StartPosyDeath;

    protected override void Start()
    {
        base.Start();
        if (PointGo && _NavMeshAgent) _NavMeshAgent!.SetDestination(PointGo!.Transform.Position);
        BotGoTo.StartAnimation(this, _Animation, null, baseLayer: false);
    }

    protected override void Update()
    {
        if (_State == 4)
        {
            // Sinks a third of a unit per second, so the 1 unit below the start takes about 3
            // seconds; with the wait of 4 before it, the body is gone about 7 seconds after death.
            Transform.Position -= new Vector3(0f, Time.DeltaTime / 3f, 0f);
            if (Transform.Position.Y < _StartPosyDeath - 1f)
            {
                GameObject.SetActive(false);
                Destroy(GameObject);
                return;
            }
        }
        if (_State == 3) SetAnimate("death");
        // Changing _StateBot inside keeps this block to a single run, though the lives stay at or
        // below zero.
        if (_valueLifes <= 0 && _StateBot == StateBotConst._Norm)
        {
            _StateBot = StateBotConst._Death;
            _StartPosyDeath = Transform.Position.Y;
            _TeleporteT(Transform.Position);
            _State = 3;
            StartRoutine(SinkLater());
            // Agent, damage zone and box are removed, so the body no longer walks, takes hits
            // through that zone or blocks the way with that box while it sinks.
            if (_NavMeshAgent) Destroy(_NavMeshAgent);
            if (_Damage) Destroy(_Damage);
            var box = GameObject.GetComponent<BoxCollider>();
            if (box) Destroy(box);
        }
    }

    private IEnumerator SinkLater()
    {
        yield return new WaitForSeconds(4f);
        _State = 4;
    }
}

/// <summary>Moves straight to a target at a fixed speed, stopping exactly on it.</summary>
public class MoveToTarget : Component
{
    public GameObject? target;
    public float speed = 5f;

    protected override void Update()
    {
        // The step is capped at the remaining distance: at speed 5 a frame of 0.1 s moves 0.5, but
        // a target 0.3 away is met exactly.
        if (target) Transform.Position = Mathx.MoveTowards(Transform.Position, target!.Transform.Position, speed * Time.DeltaTime);
    }
}

/// <summary>Plays one animation from a random point, so that a crowd does not move in step.</summary>
public class RandomAnimation : Component
{
    public string _nameAnimation = "idle";
    public Animator? _Animator;

    protected override void Start()
    {
        _Animator ??= GameObject.GetComponentInChildren<Animator>();
        AnimatorFlags.PlayRandom(_Animator, _nameAnimation);
    }
}

/// <summary>Sets a base animation flag and an optional upper-body one.</summary>
public class TestAnimation : Component
{
    public string _oldAnimation = "";
    public Animator? _Animator;
    public string animBase = "idle";
    public string animTop = "";

    protected override void Start()
    {
        _Animator ??= GameObject.GetComponentInChildren<Animator>();
        // The separator keeps different pairs apart that would read the same when joined, such as
        // "a" with "bc" and "ab" with "c".
        string pair = animBase + "|" + animTop;
        if (pair == _oldAnimation) return;
        _oldAnimation = pair;
        AnimatorFlags.Only(_Animator, animBase, animTop);
    }
}

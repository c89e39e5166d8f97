/*
 * Drives a hunter as a state machine over the inherited _State: -1 before the patrol points load,
 * 0 idle, 1 walking to _GoPoint, 2 chasing, 3 attacking, 4 waiting at the player's navigation
 * proxy, 6 dead. Update handles the pause first, then runs one sight test, the state's step, the
 * death check and the head look. Sight can switch the state to chase or attack before the step
 * runs. Events, hits and finished attacks also change the state from outside that step, mostly
 * through BeginWalk. Subclasses supply the kill scene and may hold the chase through ChasePause.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// What the two hunters share: patrol, one sight ray per frame, chase, attack and catch, the walk
/// to the player's navigation proxy, the door-trigger call and the return after a lost life.
/// </summary>
public abstract class HunterBots : Bots
{
    public const string PathGreenKey = "Objects/key_green";
    public const string PathMusic = "__Matrel/Sounds/MusicPresledovanie";
    public const float CatchDistance = 2f;
    public const int CatchDamage = 34;

    public Material? _NormMaterial;
    public Material? _Badmaterial;
    public Renderer? _MeshRendererHead;
    public List<GameObject> _pointsGo = new();
    public float _distanceSee = 40f;
    public Vector3 _spawnPosition;
    /// <summary>
    /// Where the current walk or chase is heading; in a chase it follows the target while the
    /// memory lasts, then stays at its last known place.
    /// </summary>
    public Vector3 _GoPoint;
    public Vector3 _DirectionNormalize;
    public RaycastHit hit;
    public float _Angle;
    public float _AngleTmp;
    /// <summary>
    /// Seconds the hunter still remembers its target. A sighting sets it to 3 and the chase counts
    /// it down; while above zero it also widens the sight cone.
    /// </summary>
    public float _EnemySeePlayer;
    public int layerMask;
    public float __TimePointWait;
    public float __TimePointWaitSetup = 5f;
    public int _indexCheckBot;
    public BoxCollider[] _BoxColliders = Array.Empty<BoxCollider>();
    public float _TimerState3;
    public float _TimerState4;
    public bool _LoadingPoints;
    /// <summary>The head look-at: the model's animator turns its head bone toward a point.</summary>
    public Animator? _HeadLookAt;

    /// <summary>A walk entered toward a point without a complete path: it ends at once.</summary>
    private bool _walkUnreachable;

    /// <summary>The kill scene this hunter plays at a deadly catch.</summary>
    protected abstract string KillScenePath { get; }

    protected override void Start()
    {
        if (_MeshRendererHead) _MeshRendererHead!.Material = _NormMaterial;
        // A mode not listed here, such as "ghost", keeps the field defaults, so the idle wait
        // stays at 5 s.
        switch (Kivamet._GameMode)
        {
            case "easy": __TimePointWaitSetup = 5f; _valueLifes = 60; _ValueSpeed = 2f; break;
            case "norm": __TimePointWaitSetup = 4f; _valueLifes = 100; _ValueSpeed = 2.5f; break;
            case "hard": __TimePointWaitSetup = 2f; _valueLifes = 130; _ValueSpeed = 3.3f; break;
        }
        __TimePointWait = __TimePointWaitSetup;
        base.Start();
        // Set after base.Start so that -1 holds whatever the base does. No state step matches it
        // and Sight is skipped, so the hunter stands until the points load or an event or hit
        // sends it walking.
        _State = -1;
        StartRoutine(_LoadPoints());
        _spawnPosition = Transform.Position;
        EventManager.StartListening("CanvasLifeMinus", _CanvasLifeMinusVoid, this);
        EventManager.StartListening("CallEnemy", _CallEnemy, this);
        // Every layer except these two: colliders on them neither block the sight ray nor get
        // seen.
        layerMask = ~((1 << Layers.IgnoreRaycast) | (1 << Layers.NameToLayer("BotEnemy")));
    }

    protected override void Update()
    {
        if (!Kivamet._FPSController) return;
        if (Kivamet._GamePause)
        {
            _TeleporteT(Transform.Position);
            // Saved again on each paused frame. A hunter paused before its points loaded saves -1,
            // which the resume below reads as nothing to restore.
            _SaveState = _State;
            return;
        }
        if (_SaveState != -1 && _StateBot != StateBotConst._Death)
        {
            // Only a chase survives a pause, and its destination is given again. A walk, an attack
            // or a wait at the proxy restarts from idle.
            if (_SaveState == 2)
            {
                _State = 2;
                Destination(_GoPoint);
            }
            else _State = 0;
            _SaveState = -1;
        }
        // An attack is left out, so no new sighting can retarget it or restart its 2 s timer.
        if (_State is 0 or 1 or 2 or 4) Sight();
        if (!StateStep()) return;
        // Reached one frame before the death step. The agent is still enabled here, so it can be
        // told to stop; case 6 then switches it off.
        if (_valueLifes <= 0 && _State != 6)
        {
            _State = 6;
            _StateBot = StateBotConst._Death;
            Destination(Transform.Position);
            _TargetPeople = null;
        }
        LookHead();
    }

    /// <summary>One sight test: the next living "Bot" of the list, or the player after a full pass.</summary>
    private void Sight()
    {
        var bots = Kivamet._BotsOnScene;
        int count = bots?.Count ?? 0;
        // The player takes the slot after the last bot: with three bots it is tested every fourth
        // frame, with an empty or missing list every frame.
        if (_indexCheckBot >= count)
        {
            _checkPlayer();
            _indexCheckBot = 0;
            return;
        }
        var bot = bots![_indexCheckBot];
        if (bot && bot.GameObject.Tag == CharacterTags.Bot && bot._valueLifes > 0) _checkBot(bot);
        _indexCheckBot++;
    }

    /// <summary>The state's own step; false when an idle path test failed (the frame ends there).</summary>
    private bool StateStep()
    {
        float dt = Time.DeltaTime;
        switch (_State)
        {
            case 0:
                _TargetPeople = null;
                SetHead(_NormMaterial);
                SetSpeed(1f);
                SetAnimate("idleWeapon");
                __TimePointWait -= dt;
                if (__TimePointWait > 0f) break;
                // Points are used up without repeats and the list is refilled only when empty.
                // Loading takes 5 s, so in "hard" with its 2 s wait this branch asks again
                // meanwhile, and _LoadPoints turns the extra calls away.
                if (_pointsGo.Count == 0)
                {
                    __TimePointWait = __TimePointWaitSetup;
                    StartRoutine(_LoadPoints());
                    break;
                }
                int i = Rand.Range(0, _pointsGo.Count);
                var point = _pointsGo[i];
                _pointsGo.RemoveAt(i);
                _GoPoint = point ? point.Transform.Position : Transform.Position;
                // The rejected point is already off the list and the wait is still spent, so the
                // next frame tries another point at once.
                if (!_CheckPath(_GoPoint))
                {
                    SetAnimate("idle");
                    return false;
                }
                Destination(_GoPoint);
                _walkUnreachable = false;
                _State = 1;
                break;
            case 1:
                SetSpeed(1f);
                SetAnimate("walkWeapon");
                if (Vector3.Distance(Transform.Position, _GoPoint) < 1.2f || WalkGaveUp())
                {
                    Destination(Transform.Position);
                    __TimePointWait = __TimePointWaitSetup;
                    _State = 0;
                }
                break;
            case 2:
                // While the pause holds, the memory below does not run down either, so the chase
                // resumes with the time it had left.
                if (ChasePause(dt)) break;
                SetSpeed(1f);
                _EnemySeePlayer -= dt;
                // For 3 s after the last sighting the goal is the target's live position, even
                // behind a wall. After that _GoPoint stays fixed and the hunter walks to where the
                // target last was.
                if (_EnemySeePlayer > 0f)
                {
                    if (_TargetPeople)
                    {
                        KeepMusic();
                        _GoPoint = _TargetPeople!.Transform.Position;
                    }
                    else _EnemySeePlayer = 0f; // a target that is gone is lost: walk on to where it was
                }
                SetHead(Vector3.Distance(Transform.Position, _GoPoint) < 4f ? _Badmaterial : _NormMaterial);
                if (_CheckPath(_GoPoint))
                {
                    SetAnimate("walkWeapon");
                    Destination(_GoPoint);
                    if (Vector3.Distance(Transform.Position, _GoPoint) < 1.3f)
                    {
                        _TargetPeople = null;
                        _State = 0;
                    }
                }
                else
                {
                    // No complete path to the goal: go to the proxy instead. Sight still runs in
                    // that state, so a new sighting brings the chase back.
                    _State = 4;
                    _TimerState4 = 3f;
                }
                break;
            case 3:
                if (!_TargetPeople)
                {
                    _State = 0;
                    break;
                }
                TurnTo(_TargetPeople!.Transform.Position);
                SetSpeed(2f);
                SetAnimate("attack");
                Destination(Transform.Position);
                _TimerState3 -= dt;
                if (_TimerState3 <= 0f)
                {
                    // When the attack ends the hunter walks to where the target is now, not to
                    // where the attack began.
                    var at = _TargetPeople.Transform.Position;
                    _TargetPeople = null;
                    BeginWalk(at);
                }
                break;
            case 4:
                if (!BotHelper.instance)
                {
                    _State = 0;
                    break;
                }
                _GoPoint = BotHelper.instance!.Transform.Position;
                Destination(_GoPoint);
                if (Vector3.Distance(Transform.Position, _GoPoint) < 1.3f)
                {
                    if (_TargetPeople) TurnTo(_TargetPeople!.Transform.Position);
                    SetAnimate("idleWeapon");
                    // Counts only while the hunter stands within 1.3 of the proxy, so the 3 s wait
                    // starts on arrival. If the proxy moves off, the hunter follows and the timer
                    // holds.
                    _TimerState4 -= dt;
                    if (_TimerState4 <= 0f) _State = 0;
                }
                else SetAnimate("walkWeapon");
                break;
            case 6:
                if (_NavMeshAgent) _NavMeshAgent!.Enabled = false;
                foreach (var b in _BoxColliders) if (b) b.Enabled = false;
                SetAnimate("death");
                break;
        }
        return true;
    }

    /// <summary>Grandpa's laugh pause; true while it holds the chase.</summary>
    protected virtual bool ChasePause(float dt) => false;

    /// <summary>A walk to a point; a point without a complete path ends the walk at once.</summary>
    private void BeginWalk(Vector3 to)
    {
        _GoPoint = to;
        Destination(to);
        _State = 1;
        _walkUnreachable = !_CheckPath(to);
    }

    /// <summary>The walk gives up when it began unreachable or the agent stands at the end of a path that falls short.</summary>
    private bool WalkGaveUp()
    {
        if (_walkUnreachable) return true;
        // While a path is being computed the agent may not have one yet, so judging now would end
        // the walk too early. Without an agent only the distance test in case 1 ends a walk.
        if (!_NavMeshAgent || _NavMeshAgent!.PathPending) return false;
        return !_NavMeshAgent.HasPath || _NavMeshAgent.RemainingDistance <= 0.05f;
    }

    private void LookHead()
    {
        if (!_HeadLookAt) return;
        // With no target the head looks at a point 2 ahead, so it faces forward again. The 1.6
        // lifts the aim from the feet to about head height.
        var at = _TargetPeople ? _TargetPeople!.Transform.Position : Transform.Position + Transform.Forward * 2f;
        _HeadLookAt!.SetLookAtPosition(at + new Vector3(0f, 1.6f, 0f));
    }

    protected void Destination(Vector3 to)
    {
        if (_NavMeshAgent && _NavMeshAgent!.Enabled) _NavMeshAgent.SetDestination(to);
    }

    protected void SetSpeed(float speed)
    {
        if (_Animator) _Animator!.Speed = speed;
    }

    protected void SetHead(Material? material)
    {
        // A null material leaves the head as it is, and an unchanged one is not assigned again
        // although this is called every frame.
        if (_MeshRendererHead && material != null && _MeshRendererHead!.Material != material) _MeshRendererHead.Material = material;
    }

    /// <summary>Turns on the horizontal plane toward a point.</summary>
    protected void TurnTo(Vector3 target)
    {
        var d = new Vector3(target.X - Transform.Position.X, 0f, target.Z - Transform.Position.Z);
        if (d.LengthSquared() < 1e-8f) return;
        // Turns by a share of the remaining angle, about 8% per frame at 60 frames a second, so it
        // is quick at first and eases in.
        Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.LookRotation(d), 5f * Time.DeltaTime);
    }

    private void KeepMusic()
    {
        // Spawns the chase music if none exists; otherwise sets its play value back to 4 on each
        // frame the target is remembered.
        if (!MusicPresledovanie.instance) Spawn(PathMusic, Transform.Position, Quaternion.Identity);
        else MusicPresledovanie.instance!.play = 4f;
    }

    /// <summary>A template through the scene's cache when there is one.</summary>
    protected static GameObject? Spawn(string path, Vector3 at, Quaternion rotation)
    {
        var template = PrefabS.instance ? PrefabS.instance!._Load(path) : Resources.Load(path);
        return template ? Instantiate(template!, at, rotation) : null;
    }

    private Vector3 EyePosition => _Eye ? _Eye!.Transform.Position : Transform.Position + new Vector3(0f, 1.6f, 0f);

    /// <summary>The ray, the cone and the player's state: true when the first thing hit carries the tag.</summary>
    private bool Sees(Vector3 aim, string tag)
    {
        var eye = EyePosition;
        var d = aim - eye;
        float len = d.Length();
        _DirectionNormalize = len > 1e-5f ? d / len : Vector3.Zero;
        var forward = Transform.Forward;
        _Angle = _DirectionNormalize.Length() * forward.Length() < 1e-15f ? 0f : Mathx.Angle(forward, _DirectionNormalize);
        if (_DirectionNormalize == Vector3.Zero) return false;
        if (!Physics.Raycast(eye, _DirectionNormalize, out hit, _distanceSee, layerMask)) return false;
        // The limit is measured to each side of forward. A player at 90 degrees is missed on
        // patrol, but is seen while the memory lasts, when any direction counts.
        _AngleTmp = _EnemySeePlayer > 0f ? 180f : 70f;
        // The player's state gates bots too: while the player hides or is dead, the hunter sees
        // nobody.
        return hit.GameObject.Tag == tag && _Angle <= _AngleTmp && Kivamet._StatePlayer == StatePlayerConst._Norm;
    }

    public void _checkPlayer()
    {
        if (Kivamet._GameMode == "ghost") return;
        // Update returns early without a player controller, so a call from Sight finds one; any
        // other caller must check first.
        var player = Kivamet._FPSController!;
        var feet = player.Transform.Position;
        float y = player._cameraMain ? player._cameraMain!.Transform.Position.Y : feet.Y + SetupPlayerView._CameraPosition.Y;
        if (!Sees(new Vector3(feet.X, y, feet.Z), CharacterTags.Player)) return;
        // Measured from both the hunter's origin and its eyes, so height matters less. With eyes
        // at 1.6, a player 1.5 away and 1.5 higher is 2.12 from the origin but about 1.5 from the
        // eyes, and is caught.
        if (Vector3.Distance(feet, Transform.Position) <= CatchDistance || Vector3.Distance(feet, EyePosition) <= CatchDistance)
            CatchPlayer(player);
        else _SetTarget(player.GameObject);
    }

    public void _checkBot(Bots bot)
    {
        float height = bot._NavMeshAgent ? bot._NavMeshAgent!.Height : 2f;
        var aim = new Vector3(bot.Transform.Position.X, MathF.Abs(height / 1.1f), bot.Transform.Position.Z);
        if (!Sees(aim, CharacterTags.Bot)) return;
        if (Vector3.Distance(aim, Transform.Position) > CatchDistance)
        {
            _SetTarget(bot.GameObject);
            return;
        }
        _State = 3;
        _TimerState3 = 2f;
        _TargetPeople = bot.GameObject;
        var zone = bot._Damage ? bot._Damage : bot.GameObject.GetComponent<Damage>();
        // Without a damage zone the attack still plays, but nothing is taken from the bot.
        if (!zone) return;
        zone!.WhoKill("Bot", Transform.Position);
        zone._SetDamage(CatchDamage, bot.Transform.Position, "");
    }

    private void CatchPlayer(FPSController player)
    {
        _State = 3;
        _TimerState3 = 2f;
        _TargetPeople = player.GameObject;
        var zone = player._Damage ? player._Damage : player.GameObject.GetComponent<Damage>();
        int health = zone ? zone!._GetLifes() : Kivamet._LifesFull;
        // At 35 health the catch is a hit; at 34 or less it is deadly and goes to the kill scene.
        if (health > CatchDamage)
        {
            if (zone) zone!._SetDamage(CatchDamage, player.Transform.Position, "");
            return;
        }
        Kivamet._StatePlayer = StatePlayerConst._Death;
        var scene = Spawn(KillScenePath, Transform.Position, Transform.Rotation);
        _TeleporteT(_spawnPosition);
        if (scene) return;
        // no kill scene: the ordinary death road takes the attempt instead of leaving the player dead
        Kivamet._StatePlayer = StatePlayerConst._Norm;
        // At least 1, so that a health already at zero or below still deals real damage.
        SetupFPSController.Damage(Math.Max(health, 1), "");
    }

    public void _SetTarget(GameObject obj)
    {
        // The nearer one wins: with a bot targeted at 10, a player seen at 4 takes over. Seeing a
        // farther one keeps the target but still renews the 3 s memory.
        if (!_TargetPeople) _TargetPeople = obj;
        else if (Vector3.Distance(obj.Transform.Position, Transform.Position) < Vector3.Distance(_TargetPeople!.Transform.Position, Transform.Position))
            _TargetPeople = obj;
        _GoPoint = _TargetPeople!.Transform.Position;
        _EnemySeePlayer = 3f;
        _State = 2;
    }

    public IEnumerator _LoadPoints()
    {
        if (_LoadingPoints) yield break;
        _LoadingPoints = true;
        yield return new WaitForSeconds(5f);
        foreach (var p in FindObjectsOfType<ClassPoints0>()) _pointsGo.Add(p.GameObject);
        foreach (var p in FindObjectsOfType<ClassPoints1>()) _pointsGo.Add(p.GameObject);
        // Takes a starting hunter out of -1 into patrol; one that died during the 5 s wait stays
        // dead.
        if (_State != 6) _State = 0;
        _LoadingPoints = false;
    }

    public void _CallEnemy(object? arg)
    {
        if (_StateBot == StateBotConst._Death || arg is not Vector3 at) return;
        BeginWalk(at);
    }

    public void _CanvasLifeMinusVoid(object? arg)
    {
        if (_StateBot == StateBotConst._Death) return;
        // Cleared so the hunter does not come back with the all-round sight of a chase; the idle
        // step then drops the target.
        _EnemySeePlayer = 0f;
        _TeleporteT(_spawnPosition);
        _State = 0;
    }

    public override void Damage(float damageTmp, string weaponName)
    {
        // one green key per kill: hits after the killing one change nothing
        if (_valueLifes <= 0 || _StateBot == StateBotConst._Death) return;
        if (_Damage && !string.IsNullOrEmpty(_Damage!._FX) && Resources.Exists(_Damage._FX))
        {
            var fx = Spawn(_Damage._FX, Transform.Position, Quaternion.Identity);
            if (fx)
            {
                fx!.Transform.SetParent(Transform, false);
                fx.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
            }
        }
        // The cast drops the fraction, so a hit of 33.9 takes 33.
        _valueLifes -= (int)damageTmp;
        _EventsChangeLifes();
        if (_valueLifes <= 0)
        {
            Spawn(PathGreenKey, Transform.Position, Quaternion.Identity);
            // Returns before BeginWalk so the killed hunter gets no new walk; Update moves it to
            // the death state. A survivor leaves its chase or attack and walks to
            // _WhoMeKillPosition.
            return;
        }
        BeginWalk(_WhoMeKillPosition);
    }
}

/*
 * Drives a soldier as a state machine that Update advances: back to spawn while the player is
 * dead, hold during a pause, then StateStep, then firing or walking to an attacker, and last the
 * death check. Its target arrives in BotShootData, and Shoot drops it when something without a
 * Damage zone blocks the ray. Shoot also announces the shot through EventManager; SoldierHearing,
 * joined in Start, answers by calling HeardPlayer or HeardFriend on soldiers nearby. Movement goes
 * through WalkTo and StandStill, which share _GoTo, _State and the navigation agent.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// An armed soldier of one side: patrols its waypoints, walks to shots it hears and to where it was
/// shot from, fires at the target the manager picked for it, and sinks away after death.
/// </summary>
public class SolderBot : Bots
{
    public const string EventPlayerShoot = "PlayerShoot";
    public const string EventBotNearShoot = "BotNearShoot";
    public const string EventBotEnemyNearShoot = "BotEnemyNearShoot";
    /// <summary>
    /// A goal far from the map's points: after a respawn, NextWaypoint compares against it and so
    /// rules out no ordinary waypoint as the current goal.
    /// </summary>
    public static readonly Vector3 Nowhere = new(-1000f, -1000f, -1000f);

    public Weapons? _Weapons;
    public float _shootDistance = 4f;
    public float _shootAngle = 30f;
    public float _HearShoot = 20f;
    public int layerMask;
    public int _Coins;
    public List<BoxCollider> _BoxColliders = new();
    public float _StayTimePoint;
    public AudioSource? _AudioSource;
    /// <summary>
    /// Seconds of rest left, counted down in state 0 and refilled from _StayTimePoint.
    /// </summary>
    public float _StayTimePointT;
    public Vector3 _SpawnPosition;

    /// <summary>
    /// Reads the state, not the life: a soldier whose _valueLifes has just run out still counts as
    /// alive until Die is called at the end of Update.
    /// </summary>
    private bool Alive => _StateBot == StateBotConst._Norm;

    protected override void Start()
    {
        base.Start();
        _BotShootData = GameObject.GetComponent<BotShootData>() ?? GameObject.AddComponent<BotShootData>();
        _BotShootData._shootDistance = _shootDistance;
        _BotShootData._shootAngle = _shootAngle;
        _StayTimePointT = _StayTimePoint;
        SetAnimate("idleWeapon");
        // The inverted mask lets shots meet every layer except Ignore Raycast.
        layerMask = ~LayerMask.GetMask("Ignore Raycast");
        if (!ManagerBotsShooting.instance && Resources.Exists(ManagerBotsShooting.PathTemplate))
            Instantiate(Resources.Load(ManagerBotsShooting.PathTemplate)!);
        if (_Weapons)
        {
            var gunBox = _Weapons!.GameObject.GetComponent<BoxCollider>();
            if (gunBox) Destroy(gunBox);
        }
        // Join files the soldier under the tag it has at this moment, so the tag must be right
        // before Start runs.
        SoldierHearing.Join(this);
        _SpawnPosition = Transform.Position;
        foreach (var c in _BoxColliders) if (c) c.GameObject.Tag = GameObject.Tag;
    }

    /// <summary>
    /// State 1 is set even without a usable agent; the stuck timer in StateStep then brings the
    /// soldier back to rest after about a second.
    /// </summary>
    private void WalkTo(Vector3 point)
    {
        _GoTo = point;
        if (_NavMeshAgent && _NavMeshAgent!.Enabled)
        {
            _NavMeshAgent.IsStopped = false;
            _NavMeshAgent.SetDestination(point);
        }
        _State = 1;
    }

    /// <summary>
    /// Ends a walk by making the present position the destination. _State is left alone, so the
    /// caller must set it.
    /// </summary>
    private void StandStill()
    {
        if (_NavMeshAgent && _NavMeshAgent!.Enabled) _NavMeshAgent.SetDestination(Transform.Position);
    }

    protected override void Update()
    {
        // This comes before the pause check because a death sets both at once: the pause then
        // saves state 0, and the soldier starts from rest afterwards instead of resuming its old
        // walk.
        if (Kivamet._StatePlayer == StatePlayerConst._Death && Alive)
        {
            _TeleporteT(_SpawnPosition);
            _State = 0;
            _GoTo = Nowhere;
        }

        if (Kivamet._GamePause && Alive)
        {
            // -1 means nothing is saved. Only the first paused frame stores the state; later
            // frames would store the 0 written below and lose the walk.
            if (_SaveState == -1)
            {
                _SaveState = _State;
                _SaveGoTo = _GoTo;
            }
            StandStill();
            SetAnimate("idleWeapon");
            _State = 0;
            return;
        }
        if (_SaveState != -1)
        {
            // Only a walk is taken up again. A soldier that was firing starts from rest and
            // returns to state 5 with its next shot.
            if (_SaveState == 1) WalkTo(_SaveGoTo);
            _SaveState = -1;
        }

        StateStep();

        var target = _BotShootData ? _BotShootData!._TargetShoot : null;
        if (Alive && _valueLifes >= 1 && target)
        {
            if (Time.Now - _BotShootData!._lastShootTime > (_Weapons ? _Weapons!._speedShoot : 1f) && target!.GetLifes() > 0) Shoot(target);
            // Read again because Shoot may have cleared the target.
            target = _BotShootData._TargetShoot;
            if (target)
            {
                // Without the height difference the soldier turns only about the vertical axis.
                // The length test below keeps a zero vector out of Normalize when both stand on
                // the same spot.
                var d = target!.Transform.Position - Transform.Position;
                d.Y = 0f;
                if (d.LengthSquared() > 1e-8f)
                    Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.LookRotation(Vector3.Normalize(d)), Time.DeltaTime * 14f);
            }
        }
        else if (_WhoMeKill != "" && Alive && _valueLifes >= 1)
        {
            // Cleared first, so one hit causes one walk to the attacker's position and not a new
            // one every frame.
            _WhoMeKill = "";
            WalkTo(_WhoMeKillPosition);
        }

        if (_valueLifes < 1 && Alive) Die();

        // Fades by 0.5 a second, so full volume is silent after 2 s.
        if (!Alive && _AudioSource) _AudioSource!.Volume = MathF.Max(0f, _AudioSource.Volume - 0.5f * Time.DeltaTime);
    }

    /// <summary>
    /// States: 0 rests, 1 walks, 3 plays the death animation, 4 sinks, 5 holds the firing stance.
    /// Any other value does nothing.
    /// </summary>
    private void StateStep()
    {
        switch (_State)
        {
            case 0:
                _TimeStuck = 0f;
                SetAnimate("idleWeapon");
                _StayTimePointT -= Time.DeltaTime;
                if (_StayTimePointT <= 0f)
                {
                    NextWaypoint();
                    _StayTimePointT = _StayTimePoint;
                }
                break;
            case 1:
                SetAnimate("walkWeapon");
                if (Vector3.Distance(Transform.Position, _GoTo) <= 2f)
                {
                    _State = 0;
                    StandStill();
                    SetAnimate("idleWeapon");
                    break;
                }
                // A squared speed of 0.1 is about 0.32 m/s. Slow moments add up over a walk, since
                // only rest clears _TimeStuck; past 1 s the walk is given up.
                if (!_NavMeshAgent || _NavMeshAgent!.Velocity.LengthSquared() <= 0.1f)
                {
                    _TimeStuck += Time.DeltaTime;
                    if (_TimeStuck > 1f)
                    {
                        _State = 0;
                        StandStill();
                    }
                }
                break;
            case 3:
                SetAnimate("death");
                break;
            case 4:
                SinkStep();
                break;
            case 5:
                SetAnimate("idleWeapon");
                var target = _BotShootData ? _BotShootData!._TargetShoot : null;
                // While a target exists its position is remembered; once it is gone the soldier
                // walks to that last position if a path exists, and otherwise rests.
                if (target) _BotShootData!._positionTarget = target!.Transform.Position;
                else if (_BotShootData && _CheckPath(_BotShootData!._positionTarget)) WalkTo(_BotShootData._positionTarget);
                else _State = 0;
                break;
        }
    }

    /// <summary>A reachable waypoint other than the current goal, drawn at random; none leaves the soldier resting.</summary>
    private void NextWaypoint()
    {
        var candidates = _Waypoints.Where(w => w && Vector3.DistanceSquared(w.Transform.Position, _GoTo) >= 0.0000000001f).ToList();
        if (candidates.Count == 0) return;
        while (candidates.Count > 0)
        {
            int i = Rand.Range(0, candidates.Count);
            var point = candidates[i].Transform.Position;
            if (_CheckPath(point))
            {
                WalkTo(point);
                return;
            }
            // An unreachable point leaves the list, so each is tried at most once and the loop
            // ends.
            candidates.RemoveAt(i);
        }
        Debug.LogWarning("No reachable waypoints available.", this);
    }

    /// <summary>Where a shot at the target aims: bots at their agent height over the world's zero, the player 1 m above its feet.</summary>
    public static Vector3 AimPoint(Bots target)
    {
        var p = target.Transform.Position;
        if (target.GameObject.Tag == CharacterTags.Player) return p + new Vector3(0f, 1f, 0f);
        float h = target._NavMeshAgent ? target._NavMeshAgent!.Height : 2f;
        // An agent 2 m high gives y = 2 / 1.1, about 1.82.
        return new Vector3(p.X, h / 1.1f, p.Z);
    }

    private void Shoot(Bots target)
    {
        if (_State != 5)
        {
            _TeleporteT(Transform.Position);
            _State = 5;
        }
        // Stamped before the ray is cast, so a miss costs the same waiting time as a hit.
        _BotShootData!._lastShootTime = Time.Now;
        if (_Weapons && _Weapons!._PointFire)
        {
            var spark = CanvasShoot.Template(CanvasShoot.PathGunSpark);
            if (spark) Instantiate(spark!, _Weapons._PointFire!.Transform, false).Transform.LocalPosition = Vector3.Zero;
        }
        CanvasShoot.Spawn(CanvasShoot.PathSounds + (_Weapons ? _Weapons!._typeAmmo : ""), Transform.Position);

        var aim = AimPoint(target);
        var from = _Eye ? _Eye!.Transform.Position : Transform.Position + new Vector3(0f, 1.5f, 0f);
        var dir = CanvasShoot.Direction(aim - from);
        if (dir != Vector3.Zero && Physics.Raycast(from, dir, out var hit, Physics.Infinity, layerMask))
        {
            var zone = hit.GameObject.GetComponent<Damage>();
            if (zone)
            {
                int baseDamage = _Weapons ? _Weapons!._Damage : 1;
                zone!.WhoKill("Bot", Transform.Position);
                // A weapon damage of 20 gives 18 to 21. The zone belongs to whatever the ray met
                // first, which need not be the target.
                zone._SetDamage(Rand.RangeInclusive(baseDamage - 2, baseDamage + 1), hit.Point, "");
                zone.SpawnHitEffects(hit.Point);
            }
            else
            {
                // Cleared so that the next Update, finding no target, does not replace this walk
                // with one to an earlier attacker.
                _WhoMeKill = "";
                WalkTo(target.Transform.Position);
                _BotShootData._TargetShoot = null;
            }
        }
        // The shooter's tag picks the event, so only its own side hears it. It is raised for hits
        // and misses alike.
        EventManager.TriggerEvent(GameObject.Tag == CharacterTags.Bot ? EventBotNearShoot : EventBotEnemyNearShoot,
            new FriendBotShoot { _Me = this, _TargetPos = aim });
    }

    internal void HeardPlayer(object? _)
    {
        // Soldiers tagged Bot ignore the player's shots. The state test below leaves a firing
        // soldier in its stance.
        if (GameObject.Tag == CharacterTags.Bot || !Alive) return;
        var player = Kivamet._FPSController;
        if (!player || (_State != 0 && _State != 1)) return;
        if (Vector3.Distance(player!.Transform.Position, Transform.Position) < _HearShoot) WalkTo(player.Transform.Position);
    }

    internal void HeardFriend(object? data)
    {
        if (data is not FriendBotShoot shot || shot._Me == this || !Alive || !shot._Me) return;
        if (_State != 0 && _State != 1) return;
        // Range is measured to the shooter, but the walk leads to the place it aimed at.
        if (Vector3.Distance(shot._Me!.Transform.Position, Transform.Position) < _HearShoot) WalkTo(shot._TargetPos);
    }

    public override void _TeleporteT(Vector3 PosTeleport)
    {
        base._TeleporteT(PosTeleport);
        // The hearing grid stores positions, so a jump must mark it for rebuilding before the next
        // shot is heard.
        SoldierHearing.Moved();
    }

    private void Die()
    {
        FallDead();
        foreach (var c in _BoxColliders) if (c) c.Enabled = false;
        PayReward();
    }

    /// <summary>The coins a kill pays at the player's money: less the richer the player.</summary>
    public static int Reward(int coins, int money)
    {
        // The cuts add up, with whole-number division: 100 coins pay 50 above 5000, 16 above 10000
        // and 3 above 15000. Above 20000 the pay is a flat 10, whatever the coins were.
        if (money > 5000) coins /= 2;
        if (money > 10000) coins /= 3;
        if (money > 15000) coins /= 5;
        if (money > 20000) coins = 10;
        return coins;
    }

    private void PayReward()
    {
        // Nothing is paid for a soldier tagged Bot, for one whose recorded killer is "Bot", or
        // when no coins are set.
        if (GameObject.Tag == CharacterTags.Bot || _WhoMeKill == "Bot" || _Coins == 0) return;
        MoneyManager._AddMoney(Reward(_Coins, MoneyManager._GetMoney()));
        EventManager.TriggerEvent("changeMoney", null);
    }
}


using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// Base of every character: agent, model and animator, lives, the last attacker, and membership of
/// the scene's character list from start-up to clean-up.
/// </summary>
public class Bots : Component, IDamageable
{
    public NavMeshAgent? _NavMeshAgent;
    public GameObject? _Model;
    public int _State;
    public GameObject? _Eye;
    public string AnimT2 = "";
    public Vector3 _PointGo;
    public NavMeshPath? navMeshPath;
    public Animator? _Animator;
    public BotShootData? _BotShootData;
    public string _WhoMeKill = "";
    public Vector3 _WhoMeKillPosition;
    public string _StateBot = StateBotConst._Norm;
    public Vector3 _GoTo;
    public List<GameObject> _Waypoints = new();
    public float _TimeStuck;
    public GameObject? _MarkFx;
    public int _SaveState = -1;
    public Vector3 _SaveGoTo;
    public int _maxLifes;
    public List<ChangeLifesEvent>? _ChangeLifesEvents;
    public bool isJumping;
    public Damage? _Damage;
    public GameObject? _TargetPeople;
    public int _valueLifes;
    public float _ValueSpeed;
    public BotsName? _BotsName;

    public const string PathEnemyLifes = CanvasEnemyLifes.PathTemplate;

    protected override void Start()
    {
        if (_Model) _Animator = _Model!.GetComponentInChildren<Animator>();
        navMeshPath = new NavMeshPath();
        _NavMeshAgent = GameObject.GetComponent<NavMeshAgent>();
        if (_NavMeshAgent) _NavMeshAgent!.Speed = _ValueSpeed;
        _BotsName = GameObject.GetComponent<BotsName>();
        _Damage = GameObject.GetComponent<Damage>();
        Kivamet._BotsOnScene?.Add(this);
        _maxLifes = _valueLifes;
    }

    protected override void OnDestroy()
    {
        Kivamet._BotsOnScene?.Remove(this);
    }

    /// <summary>Exactly one animator flag true; asking for the current one again costs nothing.</summary>
    public virtual void SetAnimate(string AnimT)
    {
        if (AnimT == AnimT2) return;
        AnimT2 = AnimT;
        if (!_Animator) return;
        _Animator!.SetOnly(AnimT);
    }

    /// <summary>
    /// True only when a complete path leads to the point. Callers only ask whether one exists, so
    /// the grid's connected regions answer it without planning the path.
    /// </summary>
    public virtual bool _CheckPath(Vector3 _tmpPosition)
    {
        if (!_NavMeshAgent || !_NavMeshAgent!.IsOnNavMesh)
        {
            Debug.LogWarning("the agent is not on the navigation mesh", this);
            return false;
        }
        return _NavMeshAgent.CanReach(_tmpPosition);
    }

    public virtual void _TeleporteT(Vector3 PosTeleport)
    {
        if (_NavMeshAgent && _NavMeshAgent!.Enabled)
        {
            _NavMeshAgent.IsStopped = true;
            _NavMeshAgent.ResetPath();
            _NavMeshAgent.Warp(PosTeleport);
            _NavMeshAgent.SetDestination(PosTeleport);
        }
        Transform.Position = PosTeleport;
    }

    /// <summary>The height a killed character started to sink from; it is gone a metre below.</summary>
    public float _StartPosyDeath;

    /// <summary>
    /// The fall of a killed character: it stops where it stands in its death state and sinks after 4 s;
    /// its agent and hit zone go at once, so nothing walks it or hits it again.
    /// </summary>
    protected void FallDead()
    {
        _StateBot = StateBotConst._Death;
        _StartPosyDeath = Transform.Position.Y;
        _TeleporteT(Transform.Position);
        _State = 3;
        StartRoutine(SinkLater());
        if (_NavMeshAgent) Destroy(_NavMeshAgent);
        if (_Damage) Destroy(_Damage);
    }

    private IEnumerator SinkLater()
    {
        yield return new WaitForSeconds(4f);
        _State = 4;
    }

    /// <summary>One frame of the sink; true once the character is gone.</summary>
    protected bool SinkStep()
    {
        Transform.Position -= new Vector3(0f, Time.DeltaTime / 3f, 0f);
        if (Transform.Position.Y >= _StartPosyDeath - 1f) return false;
        GameObject.SetActive(false);
        Destroy(GameObject);
        return true;
    }

    public virtual void Damage(float damageTmp, string weaponName)
    {
        _valueLifes -= (int)damageTmp;
        string name = "";
        var colour = new Color(1f, 1f, 1f, 1f);
        if (_BotsName)
        {
            name = _BotsName!._GetName();
            colour = _BotsName._Color;
        }
        _EventsChangeLifes();
        if (_WhoMeKill == "Bot") return;
        if (_valueLifes > 0)
        {
            if (!CanvasEnemyLifes.instance)
            {
                var template = PrefabS.instance ? PrefabS.instance!._Load(PathEnemyLifes) : Resources.Load(PathEnemyLifes);
                if (template) Instantiate(template!);
            }
            if (!CanvasEnemyLifes.instance) return;
            CanvasEnemyLifes.instance!._setLifes(_valueLifes, _maxLifes, name, colour);
        }
        else if (CanvasEnemyLifes.instance)
        {
            CanvasEnemyLifes.instance!._setLifes(0, _maxLifes, name, colour);
        }
    }

    public void WhoKill(string _name, Vector3 _position)
    {
        _WhoMeKill = _name;
        _WhoMeKillPosition = _position;
    }

    public virtual int GetLifes() => _valueLifes;

    public virtual void _EventsChangeLifes()
    {
        if (_ChangeLifesEvents == null) return;
        foreach (var e in _ChangeLifesEvents.ToArray()) if (e) e._ChangeLifes(_valueLifes);
    }

    public virtual void _RelinkEventsChangeLifes(Bots _BotRe)
    {
        if (_ChangeLifesEvents == null) return;
        foreach (var e in _ChangeLifesEvents.ToArray()) if (e) e._ReLinkBot(_BotRe);
    }

    public virtual void _AddEventsChangeLifes(ChangeLifesEvent _ChangeLifesEvent)
    {
        _ChangeLifesEvents ??= new List<ChangeLifesEvent>();
        _ChangeLifesEvents.Add(_ChangeLifesEvent);
    }

    public virtual void _SetAnimationStandart(string _Anim) { }

    public virtual void _SendAnimWeb(string _NameAnim, float _Time) { }
}

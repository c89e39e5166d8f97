using System.Collections;
using Engine;

namespace Game;

/// <summary>Walks once to a point and can be killed: it falls, then sinks away.</summary>
public class BotGoToLifes : Bots
{
    public GameObject? PointGo;
    public string _Animation = "walk";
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
            Transform.Position -= new Vector3(0f, Time.DeltaTime / 3f, 0f);
            if (Transform.Position.Y < _StartPosyDeath - 1f)
            {
                GameObject.SetActive(false);
                Destroy(GameObject);
                return;
            }
        }
        if (_State == 3) SetAnimate("death");
        if (_valueLifes <= 0 && _StateBot == StateBotConst._Norm)
        {
            _StateBot = StateBotConst._Death;
            _StartPosyDeath = Transform.Position.Y;
            _TeleporteT(Transform.Position);
            _State = 3;
            StartRoutine(SinkLater());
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


/*
 * Sends the character to PointGo once in Start, then watches its life in Update: at zero or less,
 * while still in _Norm, it calls FallDead and removes the box collider. State 3 holds the death
 * animation.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>Walks once to a point and can be killed: it falls, then sinks away.</summary>
public class BotGoToLifes : Bots
{
    public GameObject? PointGo;
    public string _Animation = "walk";

    protected override void Start()
    {
        base.Start();
        if (PointGo && _NavMeshAgent) _NavMeshAgent!.SetDestination(PointGo!.Transform.Position);
        BotGoTo.StartAnimation(this, _Animation, null, baseLayer: false);
    }

    protected override void Update()
    {
        // When SinkStep returns true, the rest of the frame is skipped.
        if (_State == 4 && SinkStep()) return;
        if (_State == 3) SetAnimate("death");
        if (_valueLifes <= 0 && _StateBot == StateBotConst._Norm)
        {
            FallDead();
            var box = GameObject.GetComponent<BoxCollider>();
            if (box) Destroy(box);
        }
    }
}


/*
 * Gives the agent the current position of PointGo again on each frame; while the point or an
 * enabled agent is missing, no new destination is set.
 */
using Engine;

namespace Game;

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
        if (PointGo && _NavMeshAgent && _NavMeshAgent!.Enabled) _NavMeshAgent.SetDestination(PointGo!.Transform.Position);
    }
}


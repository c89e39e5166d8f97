/*
 * Keeps a navigation agent walking toward the player. Start claims the shared instance; a copy
 * that is refused returns before it looks up an agent, and with _init unset its OnDestroy leaves
 * the claim alone. Update refreshes the destination at most once a second, and _TeleporteT
 * relocates the agent on demand.
 */
using Engine;

namespace Game;

/// <summary>A navigation agent that follows the player, so hunters without a path to the player can walk to it.</summary>
public class BotHelper : Component
{
    public static BotHelper? instance;
    public NavMeshAgent? navMeshAgent;
    /// <summary>
    /// Starts well in the past so that the first Update passes the one-second gate at once.
    /// </summary>
    public float _time = -10f;
    public bool _init;

    protected override void Start()
    {
        if (!SceneInstance.Claim(ref instance, this)) return;
        _init = true;
        navMeshAgent = GameObject.GetComponent<NavMeshAgent>();
    }

    protected override void Update()
    {
        if (Time.Now - _time < 1f) return;
        _time = Time.Now;
        if (Kivamet._FPSController && navMeshAgent && navMeshAgent!.IsOnNavMesh)
            navMeshAgent.SetDestination(Kivamet._FPSController!.Transform.Position);
    }

    public virtual void _TeleporteT(Vector3 PosTeleport)
    {
        // Off the mesh the agent calls are skipped and just the transform moves.
        if (navMeshAgent && navMeshAgent!.IsOnNavMesh)
        {
            navMeshAgent.IsStopped = true;
            navMeshAgent.ResetPath();
            navMeshAgent.Warp(PosTeleport);
            navMeshAgent.SetDestination(PosTeleport);
        }
        Transform.Position = PosTeleport;
    }

    protected override void OnDestroy()
    {
        if (_init) SceneInstance.Release(ref instance, this);
    }

    internal static void _ResetStatics() => instance = null;
}


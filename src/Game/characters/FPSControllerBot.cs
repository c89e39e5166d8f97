/*
 * Sends a NavMeshAgent round the objects that carry ClassPoints1. Start collects them once and
 * sets the first goal; Update measures the distance to that goal and calls SetNext within 2 units,
 * which stores the next goal and advances the index.
 */
using Engine;

namespace Game;

/// <summary>Walks a body between the scene's safe points in the order found, in a loop.</summary>
public class FPSControllerBot : Component
{
    public CharacterController? _characterController;
    public NavMeshAgent? _navMeshAgent;
    public List<GameObject> _points = new();
    public int _currentPointIndex;
    public Vector3 _pointGo;

    protected override void Start()
    {
        _characterController = GameObject.GetComponent<CharacterController>();
        if (_characterController) _characterController!.Enabled = false;
        _navMeshAgent = GameObject.AddComponent<NavMeshAgent>();
        foreach (var p in FindObjectsOfType<ClassPoints1>()) _points.Add(p.GameObject);
        if (_points.Count > 0) SetNext();
    }

    private void SetNext()
    {
        var point = _points[_currentPointIndex];
        // A destroyed point leaves the old goal in place, so the arrival test can pass again on
        // the next frame and skip to the following point.
        _pointGo = point ? point.Transform.Position : _pointGo;
        if (_navMeshAgent) _navMeshAgent!.SetDestination(_pointGo);
        // With three points the index runs 0, 1, 2, 0. Both callers check Count > 0, which keeps
        // this remainder from dividing by zero.
        _currentPointIndex = (_currentPointIndex + 1) % _points.Count;
    }

    protected override void Update()
    {
        if (_points.Count > 0 && Vector3.Distance(Transform.Position, _pointGo) <= 2f) SetNext();
    }
}


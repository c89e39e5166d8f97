using Engine;

namespace Game;

/// <summary>A thrown-out object: falls for at most 5 s and stays where it lands in a trigger.</summary>
public class RigidbodyObjectSpawn : Component
{
    private Rigidbody? _body;
    private float _timeLife = 5f;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
    }

    protected override void Update()
    {
        _timeLife -= Time.DeltaTime;
        if (_timeLife > 0f) return;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_body) _body!.IsKinematic = true;
        Transform.Position += new Vector3(0f, 0.3f, 0f);
        Destroy(this);
    }
}


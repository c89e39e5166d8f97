using Engine;

namespace Game;

/// <summary>Shows an object once its start time has run out (and again every later frame).</summary>
public class ActivateObject : Component
{
    public float _timeStart;
    public GameObject? _object;

    protected override void Update()
    {
        _timeStart -= Time.DeltaTime;
        if (_timeStart <= 0 && _object) _object!.SetActive(true);
    }
}

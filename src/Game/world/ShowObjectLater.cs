using System.Collections;
using Engine;

namespace Game;

/// <summary>Shows an object once, a set time after it starts (a window's control that comes later).</summary>
public class ShowObjectLater : Component
{
    public GameObject? _Object;
    public float _Time = 4f;

    protected override void Start() => StartRoutine(Show());

    private IEnumerator Show()
    {
        yield return new WaitForSeconds(_Time);
        if (_Object) _Object!.SetActive(true);
    }
}

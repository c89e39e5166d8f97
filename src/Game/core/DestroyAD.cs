using Engine;

namespace Game;

/// <summary>The ad loading overlay's timer: at least just over 1 s, at most 4 s.</summary>
public class DestroyAD : Component
{
    public float _TimeLeft = 4f;
    public float _TimerLeft2;

    protected override void Update()
    {
        _TimeLeft -= Time.DeltaTime;
        _TimerLeft2 += Time.DeltaTime;
        if (_TimeLeft <= 0f) { Remove(); return; }
        if (_TimerLeft2 > 1f && ADSKivamet._LoadingDestroy)
        {
            ADSKivamet._LoadingDestroy = false;
            Remove();
        }
    }

    private void Remove()
    {
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}

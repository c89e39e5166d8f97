using Engine;

namespace Game;

/// <summary>A money label that hides itself after a few seconds.</summary>
public class CanvasMoneyAdd : Component
{
    public Text? _Text;
    public float _TimeToHide = 3f;

    protected override void Update()
    {
        _TimeToHide -= Time.DeltaTime;
        if (_TimeToHide <= 0f)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }
}


using Engine;

namespace Game;

/// <summary>Sits on the object the safe shows: the first time that object starts, the safe's block goes.</summary>
public class ActivateDestroyBlockSafe0 : Component
{
    public GameObject? _BlockBox;

    protected override void Start()
    {
        if (_BlockBox)
        {
            _BlockBox!.SetActive(false);
            Destroy(_BlockBox);
        }
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}

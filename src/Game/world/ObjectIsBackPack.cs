using Engine;

namespace Game;

/// <summary>A world item that goes when the backpack already holds it.</summary>
public class ObjectIsBackPack : Component
{
    public bool _DestroyIfHave;
    private Objects? _Objects;

    protected override void Start()
    {
        _Objects = GetComponent<Objects>();
        if (!_DestroyIfHave || !_Objects || Kivamet._BackPack == null) return;
        var entry = BackPackService._GetItem(_Objects!._Name);
        if (entry != null && entry._Count > 0)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }
}


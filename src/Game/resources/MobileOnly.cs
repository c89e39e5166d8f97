using Engine;

namespace Game;

/// <summary>Shows its object only in the phone layout.</summary>
public class MobileOnly : Component
{
    protected override void Start() => GameObject.SetActive(Kivamet._Device == "mobile");
}


using Engine;

namespace Game;

/// <summary>Hidden always: the game runs as the phone build there.</summary>
public class HideAndroid : Component
{
    protected override void Start() => GameObject.SetActive(false);
}


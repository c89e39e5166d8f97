using Engine;

namespace Game;

/// <summary>Base of the models that wake up when the player comes near; the calls repeat every turn.</summary>
public class StaticModelsClass : Component
{
    public float _DistanceActivate = 15f;
    /// <summary>Inner radius inside which nothing is called; -1 for none.</summary>
    public float _DistanceActivateRadius = -1f;

    public virtual void _Action() { }
    public virtual void _DeAction() { }
}

/// <summary>A proximity model kind with no behaviour of its own; it never registers.</summary>
public class StaticModelsActivates : StaticModelsClass
{
}

using Engine;

namespace Game;

/// <summary>Registers its object with the scene's distance culler.</summary>
public class OptimizationObjectKivamet : Component
{
    public float Distance;

    protected override void Start()
    {
        if (OptimizationObjectsManager.instance) OptimizationObjectsManager.instance!.AddObject(GameObject, Distance);
    }
}

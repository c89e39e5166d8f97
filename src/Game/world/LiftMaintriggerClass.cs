using Engine;

namespace Game;

/// <summary>What a lift does with the chosen floor; this kind does nothing.</summary>
public class LiftMaintriggerClass : Component
{
    public virtual void SelectLevel(int SelectLevelT) { }
}


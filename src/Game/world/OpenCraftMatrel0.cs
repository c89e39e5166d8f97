using Engine;

namespace Game;

/// <summary>The workbench: a short hold opens the crafting oven with the battery recipe.</summary>
public class OpenCraftMatrel0 : interactableObject
{
    public const float HoldSeconds = 0.5f;
    public const string CraftItem = "dmAccumulator";

    public override void _Action() => CanvasActionWithTimer.Open(this, HoldSeconds);

    public override void _ActionWithTimer()
    {
        if (OvenOreo.instance) return;
        var go = Resources.Spawn(OvenOreo.PathTemplate);
        var oven = go ? go!.GetComponent<OvenOreo>() : null;
        if (!oven) return;
        // before the window's start lists its rows
        oven!.itemsBuild = new List<string>(oven.itemsBuild) { CraftItem };
    }
}

/*
 * Registers a builder that makes the hold overlay's template in code; ItemsBoot.Register calls it
 * during start-up.
 */
using Engine;

namespace Game;

/// <summary>Templates of the items subsystem.</summary>
public static class ItemTemplates
{
    public static void Register()
    {
        Resources.Register(CanvasActionWithTimer.TemplatePath, BuildHoldOverlay);
    }

    private static GameObject BuildHoldOverlay()
    {
        var root = new GameObject("CanvasActionWithTimer");
        var overlay = root.AddComponent<CanvasActionWithTimer>();
        var group = new GameObject("Progress");
        group.Transform.SetParent(root.Transform, false);
        var good = new GameObject("Good");
        good.Transform.SetParent(root.Transform, false);
        // The overlay reaches its two parts through these fields; both are bare children, so they
        // move with the root.
        overlay._Progress = group;
        overlay._Good = good;
        return root;
    }
}

/*
 * Registers a builder for the on-screen hold overlay, then passes on to ItemCatalogueTemplates, so
 * one call to Register covers both. The builder puts a CanvasActionWithTimer on the canvas root,
 * makes the widgets beneath it, and ends by handing their references to that component.
 */
using Engine;

namespace Game;

/// <summary>Templates of the items subsystem.</summary>
public static class ItemTemplates
{
    public static void Register()
    {
        Resources.Register(CanvasActionWithTimer.TemplatePath, BuildHoldOverlay);
        ItemCatalogueTemplates.Register();
    }

    // A small see-through canvas in the middle of the screen: label, draining ring, success mark.
    private static GameObject BuildHoldOverlay()
    {
        var canvas = UI.CreateCanvas("CanvasActionWithTimer", sortOrder: 10);
        // The overlay is for display, so neither the canvas nor its graphics should catch clicks
        // meant for what lies behind.
        canvas.BlocksInput = false;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        var root = canvas.GameObject;
        var overlay = root.AddComponent<CanvasActionWithTimer>();

        var group = UI.CreateObject("Progress", root.Transform);
        var back = UI.Create<Image>("Back", group.Transform, new Vector2(96, 96));
        back.Color = new Color(0f, 0f, 0f, 0.5f);
        back.RaycastTarget = false;
        var fill = UI.Create<Image>("Fill", group.Transform, new Vector2(88, 88));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.Color = new Color(1f, 1f, 1f, 0.9f);
        fill.RaycastTarget = false;

        var label = UI.Create<Text>("Text", root.Transform, new Vector2(400, 40), new Vector2(0, -70));
        label.Alignment = TextAnchor.MiddleCenter;
        label.FontSize = 22;
        label.RaycastTarget = false;

        var good = UI.Create<Image>("Good", root.Transform, new Vector2(64, 64));
        good.Color = new Color(0.3f, 0.9f, 0.3f, 1f);
        good.RaycastTarget = false;

        // The component gets the ring image on its own and the group around it as well, so the
        // backdrop and the ring can be shown or hidden together while the image alone is drained.
        overlay.progress = fill;
        overlay._Progress = group.GameObject;
        overlay._Text = label;
        overlay._Good = good.GameObject;
        return root;
    }
}

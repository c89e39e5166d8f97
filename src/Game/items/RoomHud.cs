/*
 * Builds the room's overlay entirely in code: a scaled canvas holding a centre dot and one line of
 * help. Each call creates another overlay.
 */
using Engine;

namespace Game;

/// <summary>The room's cross hair and key help.</summary>
public static class RoomHud
{
    public static void Build()
    {
        var go = new GameObject("RoomHud");
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = 15;
        // The overlay is only for show, so it must leave clicks to the world.
        canvas.BlocksInput = false;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 0.5f;
        var dot = UiKit.Image(go.Transform, "CrossHair", new Color(1f, 1f, 1f, 0.85f), 0, 0, 8, 8).GetComponent<Image>()!;
        dot.Sprite = "UI/circle";
        // Measured from the centre, -335 lies 25 units above the bottom edge of the 720-high
        // reference.
        var help = UiKit.Label(go.Transform, "Help",
            "E or click: act on what the cross hair points at   F: a test axe blow   G: a test shot",
            18, 0, -335, 1200, 30, new Color(1f, 1f, 1f, 0.8f));
        help.Wrap = false;
    }
}

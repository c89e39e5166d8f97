using Engine;

namespace Game;

/// <summary>
/// Backpack icons drawn by the game: each item's model is rendered once into its own small texture
/// by a camera of its own, far below the world, and the texture is kept for the process.
/// </summary>
public static class ItemIcons
{
    public const int Size = 128;

    /// <summary>Where the icon studio stands: far below anything a scene camera reaches.</summary>
    private static readonly Vector3 StudioOrigin = new(0f, -20000f, 0f);

    private static readonly Dictionary<string, RenderTexture> Icons = new(StringComparer.Ordinal);
    private static readonly HashSet<RenderTexture> Rendered = new();
    private static readonly Dictionary<RenderTexture, string> IdOf = new();

    /// <summary>The icon texture of an item (made on first use, drawn when first shown).</summary>
    public static RenderTexture Get(string id)
    {
        if (!Icons.TryGetValue(id, out var tex))
        {
            tex = new RenderTexture(Size, Size) { Name = "Icon " + id };
            Icons[id] = tex;
            IdOf[tex] = id;
        }
        return tex;
    }

    /// <summary>Shows an icon in an image; an item icon not drawn yet is drawn in the coming frames.</summary>
    public static void Show(RawImage image, object? icon)
    {
        image.Texture = icon;
        if (icon is RenderTexture tex && IdOf.TryGetValue(tex, out var id) && !tex.IsReleased && Rendered.Add(tex))
            IconStudio.Request(id, tex);
    }

    /// <summary>Forgets the icons and gives their pixels back (tests start each as a fresh process).</summary>
    internal static void _ResetStatics()
    {
        foreach (var t in Icons.Values) t.Release();
        Icons.Clear();
        Rendered.Clear();
        IdOf.Clear();
        IconStudio.instance = null;
    }

    /// <summary>An icon whose studio went with its scene before it was drawn is drawn again when next shown.</summary>
    internal static void NotRendered(RenderTexture tex) => Rendered.Remove(tex);

    internal static Vector3 SlotPosition(int slot) => StudioOrigin + new Vector3(slot * 10f, 0f, 0f);
}

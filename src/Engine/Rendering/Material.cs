namespace Engine;

/// <summary>Surface look of a renderer: a colour, an optional texture by name and an emission colour.</summary>
public sealed class Material
{
    public Material(string name = "Standard") { Name = name; }

    public Material(string name, Color color) : this(name) { Color = color; }

    /// <summary>A copy that can be changed without touching the source.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        Color = source.Color;
        TextureName = source.TextureName;
        TextureOffset = source.TextureOffset;
        TextureScale = source.TextureScale;
        Emission = source.Emission;
    }

    public string Name { get; set; }
    /// <summary>Shading model name; the host knows "Standard" and "Unlit".</summary>
    public string Shader { get; set; } = "Standard";
    public Color Color { get; set; } = Color.White;
    /// <summary>Texture asset name (procedural or loaded by the host); null for a plain colour.</summary>
    public string? TextureName { get; set; }
    /// <summary>Offset of the main texture in texture units (scrolling water).</summary>
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Light the surface gives off itself; black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    public override string ToString() => $"Material '{Name}'";
}

namespace Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>A light source; directional lights shine along the object's forward.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of point and spot lights in metres.</summary>
    public float Range { get; set; } = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;
    public bool Shadows { get; set; }

    protected internal override void OnEnable() => RenderRegistry.Current.Lights.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.Lights.Remove(this);
}

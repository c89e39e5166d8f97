namespace Engine;

/// <summary>
/// The world's drawable things that are active and enabled, kept by their enable and disable
/// calls so the host does not walk every object each frame. Fog and ambient light live here
/// too so that each world (each test host) starts from the defaults.
/// </summary>
internal sealed class RenderRegistry : WorldSystem
{
    public readonly List<Renderer> Renderers = new(256);
    public readonly List<Light> Lights = new(16);
    public readonly List<Outline> Outlines = new(8);
    public readonly List<ParticleEffect> Particles = new(16);

    public Color AmbientLight = new(0.4f, 0.4f, 0.45f, 1f);
    public bool Fog;
    public Color FogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float FogStart;
    public float FogEnd = 300f;

    public static RenderRegistry Current => World.Current.GetSystem<RenderRegistry>();
}

/// <summary>Scene-wide lighting and linear fog (per world; a new host starts from the defaults).</summary>
public static class RenderSettings
{
    public static Color AmbientLight
    {
        get => RenderRegistry.Current.AmbientLight;
        set => RenderRegistry.Current.AmbientLight = value;
    }

    public static bool Fog
    {
        get => RenderRegistry.Current.Fog;
        set => RenderRegistry.Current.Fog = value;
    }

    public static Color FogColor
    {
        get => RenderRegistry.Current.FogColor;
        set => RenderRegistry.Current.FogColor = value;
    }

    /// <summary>Distance from the camera where linear fog begins.</summary>
    public static float FogStartDistance
    {
        get => RenderRegistry.Current.FogStart;
        set => RenderRegistry.Current.FogStart = value;
    }

    /// <summary>Distance where linear fog is complete.</summary>
    public static float FogEndDistance
    {
        get => RenderRegistry.Current.FogEnd;
        set => RenderRegistry.Current.FogEnd = value;
    }

    /// <summary>Fog amount 0..1 at a distance: linear from start to end, none when fog is off.</summary>
    public static float FogFactor(float distance)
    {
        var r = RenderRegistry.Current;
        if (!r.Fog) return 0f;
        if (r.FogEnd <= r.FogStart) return distance >= r.FogEnd ? 1f : 0f;
        return Mathx.Clamp01((distance - r.FogStart) / (r.FogEnd - r.FogStart));
    }
}

namespace Engine;

public enum OutlineMode
{
    /// <summary>Outline drawn also through what stands in front.</summary>
    All,
    /// <summary>Outline only where the object is seen.</summary>
    Visible,
}

/// <summary>
/// Highlights every renderer at and under its object. It counts <see cref="RemainingTime"/>
/// down and removes itself when that runs out; code that keeps a highlight on (the player
/// looking at something) sets the time again every frame.
/// </summary>
public sealed class Outline : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Line width in pixels.</summary>
    public float Width { get; set; } = 4f;
    public OutlineMode Mode { get; set; } = OutlineMode.All;
    /// <summary>Seconds until the outline removes itself; infinity (the default) keeps it.</summary>
    public float RemainingTime { get; set; } = float.PositiveInfinity;

    protected internal override void OnEnable() => RenderRegistry.Current.Outlines.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.Outlines.Remove(this);

    protected internal override void Update()
    {
        if (float.IsPositiveInfinity(RemainingTime)) return;
        RemainingTime -= Time.DeltaTime;
        if (RemainingTime <= 0f) Destroy(this);
    }
}

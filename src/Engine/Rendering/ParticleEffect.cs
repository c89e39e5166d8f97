namespace Engine;

/// <summary>One sprite of a particle effect, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>0 when born, 1 when gone.</summary>
    public readonly float Progress => Lifetime <= 0f ? 1f : Mathx.Clamp01(Age / Lifetime);
}

/// <summary>
/// A burst of camera-facing sprites: <see cref="Count"/> particles leave the object's position
/// in random directions at <see cref="Speed"/>, fade out over <see cref="Lifetime"/> and, with
/// <see cref="AutoDestroy"/>, the object goes when the last one has. A looping effect bursts
/// again each time all have faded.
/// </summary>
public sealed class ParticleEffect : Component
{
    private readonly List<Particle> _particles = new();
    private bool _burst;

    public int Count { get; set; } = 12;
    public float Lifetime { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Sprite size in metres.</summary>
    public float Size { get; set; } = 0.1f;
    public float Speed { get; set; } = 1f;
    /// <summary>Downward acceleration in m/s².</summary>
    public float Gravity { get; set; }
    public bool Loop { get; set; }
    public bool AutoDestroy { get; set; } = true;

    public IReadOnlyList<Particle> Particles => _particles;
    /// <summary>Whether sprites are still alive (or the first burst has not happened).</summary>
    public bool IsPlaying => !_burst || _particles.Count > 0;

    /// <summary>Colour of a particle now: the effect's colour fading to transparent.</summary>
    public Color ColorOf(in Particle p) => Color.WithAlpha(Color.A * (1f - p.Progress));

    /// <summary>Starts a new burst at once (on top of live sprites).</summary>
    public void Emit()
    {
        _burst = true;
        var origin = Transform.Position;
        for (int i = 0; i < Count; i++)
            _particles.Add(new Particle { Position = origin, Velocity = Rand.OnUnitSphere * Speed, Lifetime = Lifetime });
    }

    protected internal override void OnEnable() => RenderRegistry.Current.Particles.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.Particles.Remove(this);

    protected internal override void Start()
    {
        if (!_burst) Emit();
    }

    protected internal override void OnCloned(Component source)
    {
        // the copy bursts on its own
        _particles.Clear();
        _burst = false;
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        var g = new Vector3(0, -Gravity * dt, 0);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles.RemoveAt(i); continue; }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        if (_particles.Count > 0 || !_burst) return;
        if (Loop) Emit();
        else if (AutoDestroy) Destroy(GameObject);
    }
}

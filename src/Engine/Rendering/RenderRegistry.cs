namespace Engine;

/// <summary>
/// The world's drawable things that are active and enabled, kept by their enable and disable
/// calls so the host does not walk every object each frame. Fog and ambient light live here
/// too so that each world (each test host) starts from the defaults.
/// </summary>
internal sealed class RenderRegistry : WorldSystem
{
    public readonly RendererList Renderers = new();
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

/// <summary>
/// The enabled renderers in the order they were enabled. Removal leaves a hole filled in by a
/// later compaction, so a crowd whose effects come and go each frame pays no shift of the whole
/// list per removal, and the drawing order stays that of a plain list.
/// </summary>
internal sealed class RendererList
{
    private Renderer?[] _items = new Renderer?[256];
    private int _end, _holes;

    public int Count => _end - _holes;

    public void Add(Renderer r)
    {
        if (_end == _items.Length)
        {
            if (_holes > 0) Compact();
            else Array.Resize(ref _items, _items.Length * 2);
        }
        r._renderSlot = _end;
        _items[_end++] = r;
    }

    public void Remove(Renderer r)
    {
        int i = r._renderSlot;
        if ((uint)i >= (uint)_end || !ReferenceEquals(_items[i], r)) return;
        _items[i] = null;
        r._renderSlot = -1;
        if (i == _end - 1) _end--;
        else _holes++;
        if (_holes > 64 && _holes > _end / 2) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _end; i++)
        {
            var r = _items[i];
            if (r is null) continue;
            r._renderSlot = w;
            _items[w++] = r;
        }
        Array.Clear(_items, w, _end - w);
        _end = w;
        _holes = 0;
    }

    public Enumerator GetEnumerator() => new(this);

    public struct Enumerator
    {
        private readonly RendererList _list;
        private int _i;
        internal Enumerator(RendererList list) { _list = list; _i = -1; }
        public Renderer Current => _list._items[_i]!;
        public bool MoveNext()
        {
            while (++_i < _list._end)
                if (_list._items[_i] is not null) return true;
            return false;
        }
    }
}

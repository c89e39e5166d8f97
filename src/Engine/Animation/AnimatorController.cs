namespace Engine;

/// <summary>A state of a layer: plays a clip; entered by its flag, by Play or by CrossFade.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, string? flag)
    {
        Name = name;
        Clip = clip;
        Flag = flag;
        Hash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimationClip Clip { get; }
    /// <summary>The bool parameter that selects this state; none for states entered only by code.</summary>
    public string? Flag { get; }
    /// <summary>Playback speed of this state (times the animator's speed).</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>State cross-faded to when a clip that does not loop has played to its end; none stays on the last pose.</summary>
    public string? Next { get; set; }
}

/// <summary>
/// A layer of states. The state shown is chosen by the animator's bool flags: the first
/// parameter in declaration order that is true and selects a state of this layer wins; with no
/// such flag the layer's default state plays. When that choice changes the layer cross-fades to
/// it over <see cref="TransitionTime"/>; Play and CrossFade enter any state directly and it stays
/// until the flags choose differently.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();

    internal AnimatorLayer(string name) { Name = name; }

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    /// <summary>Name of the state shown when no flag chooses one; the first state when none is named.</summary>
    public string? DefaultState { get; set; }
    /// <summary>How strongly this layer's pose overrides the layers below for the bones it keys (0..1).</summary>
    public float Weight { get; set; } = 1f;
    /// <summary>Cross-fade time in seconds when the flags choose another state.</summary>
    public float TransitionTime { get; set; } = 0.15f;

    public AnimatorState? Find(string name) => _states.Find(s => s.Name == name);
    public AnimatorState? Find(int hash) => _states.Find(s => s.Hash == hash);

    internal AnimatorState? Default =>
        (DefaultState != null ? Find(DefaultState) : null) ?? (_states.Count > 0 ? _states[0] : null);

    internal void Add(AnimatorState s)
    {
        if (Find(s.Name) != null) throw new ArgumentException($"layer '{Name}' already has a state '{s.Name}'");
        _states.Add(s);
    }
}

/// <summary>What an animator plays: bool parameters in declaration order and layers of states.</summary>
public sealed class AnimatorController
{
    private readonly List<string> _parameters = new();
    private readonly List<AnimatorLayer> _layers = new();

    public AnimatorController(string name = "Controller", params string[] parameters)
    {
        Name = name;
        foreach (var p in parameters) AddParameter(p);
        AddLayer("Base Layer");
    }

    public string Name { get; }
    public IReadOnlyList<string> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;
    /// <summary>Bumped by every addition, so animators already using this controller take it in.</summary>
    internal int Version { get; private set; }

    public AnimatorController AddParameter(string name)
    {
        if (!_parameters.Contains(name)) { _parameters.Add(name); Version++; }
        return this;
    }

    /// <summary>Adds a layer above the others.</summary>
    public AnimatorLayer AddLayer(string name)
    {
        var l = new AnimatorLayer(name);
        _layers.Add(l);
        Version++;
        return l;
    }

    /// <summary>Adds a state playing a clip; a flag that is not yet a parameter becomes one.</summary>
    public AnimatorState AddState(string name, AnimationClip clip, string? flag = null, int layer = 0)
    {
        if (flag != null) AddParameter(flag);
        var s = new AnimatorState(name, clip, flag);
        _layers[layer].Add(s);
        Version++;
        return s;
    }

    /// <summary>Adds a state with a clip of its own (no pose, no events yet).</summary>
    public AnimatorState AddState(string name, float duration, bool loop, string? flag = null, int layer = 0) =>
        AddState(name, new AnimationClip(name, duration, loop), flag, layer);

    /// <summary>
    /// A controller for a box-built character: one parameter and one state per flag, in the given
    /// order, each playing <see cref="CharacterClips.ForFlag"/>; the first flag's state is the default.
    /// </summary>
    public static AnimatorController ForCharacter(string name, params string[] flags)
    {
        var c = new AnimatorController(name);
        foreach (var f in flags) c.AddState(f, CharacterClips.ForFlag(f), f);
        return c;
    }
}

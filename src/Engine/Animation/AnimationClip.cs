namespace Engine;

/// <summary>A call made by a clip when its playback passes a time: a message to the animator's object.</summary>
public sealed record AnimationEvent(float Time, string Method, object? Argument = null);

/// <summary>
/// A clip: its length, whether it loops, timed events, and a pose as keyed bone rotations over
/// normalised time (0 = start, 1 = end), interpolated between keys.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = new();
    private readonly Dictionary<string, List<(float T, Quaternion Q)>> _bones = new(StringComparer.Ordinal);
    private readonly List<string> _boneOrder = new();
    // the same keys by bone number (see BoneNumbers), so posing needs no name lookups
    private readonly List<List<(float T, Quaternion Q)>> _keysInOrder = new();
    private readonly List<int> _boneIds = new();
    private int[] _indexOfId = Array.Empty<int>();

    public AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>Events by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;
    /// <summary>Bones this clip moves, in the order they were first keyed.</summary>
    public IReadOnlyList<string> Bones => _boneOrder;

    /// <summary>Adds an event at a time in seconds from the clip's start (kept within the clip).</summary>
    public AnimationClip AddEvent(float time, string method, object? argument = null)
    {
        var e = new AnimationEvent(Mathx.Clamp(time, 0f, Length), method, argument);
        int i = _events.FindLastIndex(x => x.Time <= e.Time);
        _events.Insert(i + 1, e);
        return this;
    }

    /// <summary>Keys a bone's local rotation (Euler degrees) at a normalised time.</summary>
    public AnimationClip Key(string bone, float normalizedTime, Vector3 euler) => Key(bone, normalizedTime, Mathx.Euler(euler));

    public AnimationClip Key(string bone, float normalizedTime, Quaternion rotation)
    {
        if (!_bones.TryGetValue(bone, out var keys))
        {
            keys = new List<(float, Quaternion)>();
            _bones[bone] = keys;
            _boneOrder.Add(bone);
            int id = BoneNumbers.Of(bone);
            _keysInOrder.Add(keys);
            _boneIds.Add(id);
            if (_indexOfId.Length <= id)
            {
                int old = _indexOfId.Length;
                Array.Resize(ref _indexOfId, Math.Max(id + 1, old * 2));
                Array.Fill(_indexOfId, -1, old, _indexOfId.Length - old);
            }
            _indexOfId[id] = _boneIds.Count - 1;
        }
        float t = Mathx.Clamp01(normalizedTime);
        int i = keys.FindLastIndex(k => k.T <= t);
        if (i >= 0 && keys[i].T == t) keys[i] = (t, rotation);
        else keys.Insert(i + 1, (t, rotation));
        return this;
    }

    /// <summary>Bone numbers of <see cref="Bones"/>, in the same order.</summary>
    internal IReadOnlyList<int> BoneIds => _boneIds;

    /// <summary>Where a bone number stands in <see cref="Bones"/>, or -1 when this clip does not key it.</summary>
    internal int IndexOfBone(int id) => id < _indexOfId.Length ? _indexOfId[id] : -1;

    /// <summary>The rotation of the clip's i-th bone at a normalised time.</summary>
    internal Quaternion SampleAt(int index, float normalizedTime) => Sample(_keysInOrder[index], normalizedTime);

    /// <summary>The bone's rotation at a normalised time (wrapped for loops, clamped otherwise); null when not keyed.</summary>
    public Quaternion? SampleBone(string bone, float normalizedTime)
    {
        if (!_bones.TryGetValue(bone, out var keys) || keys.Count == 0) return null;
        return Sample(keys, normalizedTime);
    }

    private Quaternion Sample(List<(float T, Quaternion Q)> keys, float normalizedTime)
    {
        float t = Loop ? normalizedTime - MathF.Floor(normalizedTime) : Mathx.Clamp01(normalizedTime);
        if (t <= keys[0].T) return keys[0].Q;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].T) continue;
            var (t0, q0) = keys[i - 1];
            var (t1, q1) = keys[i];
            return Mathx.Slerp(q0, q1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
        }
        return keys[^1].Q;
    }
}

/// <summary>A number for each bone name, the same in every clip and animator, handed out on first use.</summary>
internal static class BoneNumbers
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    public static int Count => Names.Count;

    public static int Of(string name)
    {
        if (Ids.TryGetValue(name, out int id)) return id;
        id = Names.Count;
        Ids[name] = id;
        Names.Add(name);
        return id;
    }

    public static string Name(int id) => Names[id];
}

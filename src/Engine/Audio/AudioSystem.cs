namespace Engine;

/// <summary>One sound playing: a source's clip or one of its one-shots. The sink reads it.</summary>
public sealed class AudioVoice
{
    private static int _nextId;

    internal AudioVoice(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        Id = Interlocked.Increment(ref _nextId);
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        Loop = loop;
        IsOneShot = oneShot;
    }

    public int Id { get; }
    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public bool Loop { get; internal set; }
    public bool IsOneShot { get; }
    internal float VolumeScale { get; }
    /// <summary>Playback position in seconds.</summary>
    public float Time { get; internal set; }
    /// <summary>Loudness after the source volume, distance, master volume and mute, 0..1.</summary>
    public float Volume { get; internal set; }
    /// <summary>-1 left .. 1 right.</summary>
    public float Pan { get; internal set; }
    public float Pitch { get; internal set; } = 1f;
    public bool Paused { get; internal set; }
    internal int StartFrame { get; init; }
}

/// <summary>Where sound goes: the window host plays voices through it; headless there is none.</summary>
public interface IAudioSink
{
    /// <summary>A voice starts at its <see cref="AudioVoice.Time"/>.</summary>
    void Play(AudioVoice voice);
    /// <summary>Once a frame for every live voice: volume, pan, pitch or pause may have changed.</summary>
    void Update(AudioVoice voice);
    /// <summary>The voice ended or was stopped; it is not seen again.</summary>
    void Stop(AudioVoice voice);
}

/// <summary>One recorded start of a sound.</summary>
public readonly record struct AudioLogEntry(string Clip, string Source, Vector3 Position, float Volume, float Pan, float Time, bool OneShot);

/// <summary>Every sound started in the current world, for tests (the last 10000 are kept).</summary>
public static class AudioLog
{
    public static IReadOnlyList<AudioLogEntry> Entries => AudioSystem.Current.Log;
    public static void Clear() => AudioSystem.Current.Log.Clear();
    public static IEnumerable<AudioLogEntry> Of(string clipName) => Entries.Where(e => e.Clip == clipName);
}

/// <summary>
/// Advances every playing source once a frame (after LateUpdate): positions move on by the frame
/// time times the pitch, clips that do not loop end, and volume and pan follow the listener.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    internal const int LogLimit = 10000;
    internal readonly List<AudioSource> Sources = new(64);
    internal readonly List<AudioListener> Listeners = new(2);
    internal readonly List<AudioLogEntry> Log = new();
    internal float MasterVolume = 1f;

    public static AudioSystem Current => World.Current.GetSystem<AudioSystem>();

    /// <summary>The host's player; none headless.</summary>
    public IAudioSink? Sink { get; set; }

    public override int Order => 100;

    /// <summary>The listener in use: the first active and enabled one.</summary>
    public AudioListener? Listener
    {
        get
        {
            foreach (var l in Listeners) if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    // buffers to walk copies of the lists with, kept to spare two copies per frame
    private readonly List<AudioSource> _walkSources = new(64);
    private readonly List<AudioVoice> _walkVoices = new(8);

    public override void LateFrame()
    {
        float dt = Time.DeltaTime;
        var listener = Listener;
        _walkSources.Clear();
        _walkSources.AddRange(Sources);
        foreach (var s in _walkSources) s.Advance(dt, listener, _walkVoices);
        _walkSources.Clear();
        _walkVoices.Clear();
    }

    internal void Started(AudioVoice v)
    {
        if (Log.Count >= LogLimit) Log.RemoveRange(0, LogLimit / 10);
        var src = v.Source;
        Log.Add(new AudioLogEntry(v.Clip.Name, src.Name, src.Transform.Position, v.Volume, v.Pan, Time.Now, v.IsOneShot));
        Sink?.Play(v);
    }

    internal void Ended(AudioVoice v) => Sink?.Stop(v);
    internal void Changed(AudioVoice v) => Sink?.Update(v);

    /// <summary>
    /// Distance gain 0..1. Logarithmic: 1 up to the minimum distance, then min / d, and silent
    /// from the maximum distance on. Linear: 1 up to min, falling in a straight line to 0 at max.
    /// </summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloff rolloff)
    {
        float min = MathF.Max(minDistance, 1e-3f);
        if (distance <= min) return 1f;
        if (distance >= maxDistance) return 0f;
        return rolloff == AudioRolloff.Linear
            ? 1f - (distance - min) / (maxDistance - min)
            : min / distance;
    }
}

public enum AudioRolloff { Logarithmic, Linear }

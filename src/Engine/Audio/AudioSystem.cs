namespace Engine;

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

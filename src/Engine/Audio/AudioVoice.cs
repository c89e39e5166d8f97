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

namespace Engine;

/// <summary>
/// For one-shot sound objects ("Sounds/..." templates): plays the object's audio source if it is
/// not already playing and destroys the object once everything it started has ended.
/// </summary>
public sealed class PlayAndDestroy : Component
{
    private AudioSource? _source;

    protected internal override void Start()
    {
        _source = GetComponent<AudioSource>();
        if (_source == null) { Destroy(GameObject); return; }
        if (!_source.HasVoices) _source.Play();
    }

    protected internal override void Update()
    {
        if (_source == null || !_source.HasVoices) Destroy(GameObject);
    }
}

public static class AudioOneShot
{
    /// <summary>A new object at a position that plays a clip once and then removes itself.</summary>
    public static GameObject Spawn(AudioClip clip, Vector3 position, float volume = 1f, float spatialBlend = 1f)
    {
        var go = new GameObject(clip.Name);
        go.Transform.Position = position;
        var src = go.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Clip = clip;
        src.Volume = volume;
        src.SpatialBlend = spatialBlend;
        go.AddComponent<PlayAndDestroy>();
        src.Play();
        return go;
    }
}

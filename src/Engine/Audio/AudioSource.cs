namespace Engine;

/// <summary>
/// Plays clips from its object's position. Volume at the listener is source volume × master
/// volume × (1 − blend + blend × distance gain), where blend is <see cref="SpatialBlend"/> and
/// the gain is <see cref="AudioSystem.Attenuation"/>; pan is blend × the side of the listener
/// the source is on. A source on an inactive object or a disabled source does not play, and
/// disabling one stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private List<AudioVoice> _voices = new();
    private AudioVoice? _main;
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Mathx.Clamp01(value);
    }

    /// <summary>Playback speed (and pitch); 0 holds the sound, negative counts as 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = value;
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_main != null) _main.Loop = value; }
    }

    public bool Mute { get; set; }
    /// <summary>Play <see cref="Clip"/> whenever the source becomes active and enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>0 = heard the same everywhere, 1 = fully placed in the world.</summary>
    public float SpatialBlend { get; set; }
    /// <summary>Within this distance the sound is at full volume.</summary>
    public float MinDistance { get; set; } = 1f;
    /// <summary>From this distance on a placed sound is silent.</summary>
    public float MaxDistance { get; set; } = 500f;
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>Whether the clip or a one-shot is sounding (not paused).</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var v in _voices) if (!v.Paused) return true;
            return false;
        }
    }

    /// <summary>Anything started and not yet over, paused or not.</summary>
    internal bool HasVoices => _voices.Count > 0;

    /// <summary>Position of the main clip in seconds; setting it seeks.</summary>
    public float Time
    {
        get => _main != null ? _main.Time : 0f;
        set { if (_main != null) _main.Time = Mathx.Clamp(value, 0f, _main.Clip.Length); }
    }

    /// <summary>Voices of this source, for the host and for tests.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Starts <see cref="Clip"/> from the beginning (restarting it if it plays).</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        if (Clip == null) return;
        if (_main != null) End(_main);
        _main = Start(Clip, 1f, _loop, oneShot: false);
    }

    /// <summary>Plays a clip once on top of whatever plays; <see cref="Clip"/> is not changed.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null || !CanPlay()) return;
        Start(clip, volumeScale, false, oneShot: true);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        foreach (var v in _voices.ToArray()) End(v);
    }

    public void Pause() => SetPaused(true);
    public void UnPause() => SetPaused(false);

    private void SetPaused(bool paused)
    {
        foreach (var v in _voices)
        {
            if (v.Paused == paused) continue;
            v.Paused = paused;
            AudioSystem.Current.Changed(v);
        }
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Debug.LogWarning($"audio source on '{Name}' cannot play while it is disabled or its object is inactive", GameObject);
        return false;
    }

    private AudioVoice Start(AudioClip clip, float scale, bool loop, bool oneShot)
    {
        var v = new AudioVoice(this, clip, scale, loop, oneShot) { Pitch = MathF.Max(0f, _pitch), StartFrame = Engine.Time.FrameCount };
        var sys = AudioSystem.Current;
        Mix(v, sys.Listener);
        _voices.Add(v);
        sys.Started(v);
        return v;
    }

    private void End(AudioVoice v)
    {
        if (!_voices.Remove(v)) return;
        if (ReferenceEquals(v, _main)) _main = null;
        AudioSystem.Current.Ended(v);
    }

    /// <summary>Moves playback on by a frame and follows the listener.</summary>
    internal void Advance(float dt, AudioListener? listener, List<AudioVoice> walk)
    {
        if (_voices.Count == 0) return;
        // sounds started this frame begin counting next frame, so even the shortest is heard
        int frame = Engine.Time.FrameCount;
        // a copy to walk, since ended voices leave the list; the caller's buffer spares one per frame
        walk.Clear();
        walk.AddRange(_voices);
        foreach (var v in walk)
        {
            v.Pitch = MathF.Max(0f, _pitch);
            if (!v.Paused && v.StartFrame != frame)
            {
                v.Time += dt * v.Pitch;
                float len = v.Clip.Length;
                if (v.Time >= len)
                {
                    if (!v.Loop || len <= 0f) { End(v); continue; }
                    v.Time %= len;
                }
            }
            Mix(v, listener);
            AudioSystem.Current.Changed(v);
        }
    }

    private void Mix(AudioVoice v, AudioListener? listener)
    {
        float blend = Mathx.Clamp01(SpatialBlend);
        float gain = 0f, pan = 0f;
        if (listener != null)
        {
            var lt = listener.Transform;
            var d = Transform.Position - lt.Position;
            float dist = d.Length();
            gain = AudioSystem.Attenuation(dist, MinDistance, MaxDistance, Rolloff);
            if (dist > 1e-5f) pan = Mathx.Clamp(Vector3.Dot(d / dist, lt.Right), -1f, 1f) * blend;
        }
        float vol = Mute ? 0f : AudioListener.Volume * _volume * v.VolumeScale * (1f - blend + blend * gain);
        v.Volume = Mathx.Clamp01(vol);
        v.Pan = pan;
    }

    protected internal override void OnEnable()
    {
        AudioSystem.Current.Sources.Add(this);
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        AudioSystem.Current.Sources.Remove(this);
    }

    protected internal override void OnCloned(Component source)
    {
        // a copy starts silent; its own enable plays it
        _voices = new List<AudioVoice>();
        _main = null;
    }
}

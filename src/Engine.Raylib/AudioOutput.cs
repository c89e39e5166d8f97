using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Plays the engine's audio model through raylib's audio device. Each clip is uploaded once as a
/// sound; each voice plays through its own alias of it with the voice's volume, pan and pitch.
/// Looping voices (music) stream from the clip so the loop has no gap. With no audio device
/// everything stays silent and the game runs on.
/// </summary>
public sealed class AudioOutput : HostPart, IAudioSink
{
    private const int StreamFrames = 4096;

    private sealed class Playing
    {
        public Sound Sound;
        public AudioStream Stream;
        public bool Streamed;
        public int Cursor;
        public float[] Buffer = [];
    }

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance as IEqualityComparer<AudioClip> ?? EqualityComparer<AudioClip>.Default);
    private readonly Dictionary<AudioVoice, Playing> _voices = new(ReferenceEqualityComparer.Instance as IEqualityComparer<AudioVoice> ?? EqualityComparer<AudioVoice>.Default);
    private World? _attachedTo;

    public AudioOutput(bool enabled)
    {
        if (!enabled) return;
        try
        {
            RL.SetAudioStreamBufferSizeDefault(StreamFrames);
            RL.InitAudioDevice();
            Ready = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            Ready = false;
        }
        if (!Ready) Debug.LogWarning("no audio device: the game runs silent");
    }

    /// <summary>False when there is no audio device (sound is then silent).</summary>
    public bool Ready { get; }

    public int LiveVoices => _voices.Count;

    public override void BeforeStep(WindowHost host) => Attach(host.World);

    /// <summary>
    /// Becomes the sink of a world's audio (each host makes a fresh world). Voices started before,
    /// while the first scene was built, start playing now.
    /// </summary>
    public void Attach(World world)
    {
        if (ReferenceEquals(_attachedTo, world)) return;
        _attachedTo = world;
        var previous = World.Current;
        World.Current = world;
        try
        {
            var system = AudioSystem.Current;
            system.Sink = this;
            foreach (var source in system.Sources)
                foreach (var voice in source.Voices)
                    if (!_voices.ContainsKey(voice)) Play(voice);
        }
        finally
        {
            World.Current = previous;
        }
    }

    public override void AfterStep(WindowHost host)
    {
        if (!Ready) return;
        foreach (var (voice, p) in _voices)
            if (p.Streamed && !voice.Paused) Feed(voice.Clip, p);
    }

    public void Play(AudioVoice voice)
    {
        if (!Ready || voice.Clip.Frames == 0) return;
        var p = new Playing();
        if (voice.Loop)
        {
            p.Streamed = true;
            p.Stream = RL.LoadAudioStream((uint)voice.Clip.SampleRate, 32, (uint)voice.Clip.Channels);
            p.Buffer = new float[StreamFrames * voice.Clip.Channels];
            p.Cursor = (int)(voice.Time * voice.Clip.SampleRate) % voice.Clip.Frames;
            Feed(voice.Clip, p);
            Feed(voice.Clip, p);
            RL.PlayAudioStream(p.Stream);
        }
        else
        {
            p.Sound = RL.LoadSoundAlias(SoundOf(voice.Clip));
            RL.PlaySound(p.Sound);
        }
        _voices[voice] = p;
        Update(voice);
    }

    public void Update(AudioVoice voice)
    {
        if (!Ready || !_voices.TryGetValue(voice, out var p)) return;
        float volume = Math.Clamp(voice.Volume, 0f, 1f);
        // raylib's pan weights the left channel by the value (0.5 centre); the engine's is -1 left .. 1 right
        float pan = Math.Clamp(0.5f - voice.Pan * 0.5f, 0f, 1f);
        float pitch = Math.Clamp(voice.Pitch, 0.05f, 8f);
        if (p.Streamed)
        {
            RL.SetAudioStreamVolume(p.Stream, volume);
            RL.SetAudioStreamPan(p.Stream, pan);
            RL.SetAudioStreamPitch(p.Stream, pitch);
            if (voice.Paused) RL.PauseAudioStream(p.Stream); else RL.ResumeAudioStream(p.Stream);
        }
        else
        {
            RL.SetSoundVolume(p.Sound, volume);
            RL.SetSoundPan(p.Sound, pan);
            RL.SetSoundPitch(p.Sound, pitch);
            if (voice.Paused) RL.PauseSound(p.Sound); else RL.ResumeSound(p.Sound);
        }
    }

    public void Stop(AudioVoice voice)
    {
        if (!_voices.Remove(voice, out var p)) return;
        Release(p);
    }

    private static void Release(Playing p)
    {
        if (p.Streamed)
        {
            RL.StopAudioStream(p.Stream);
            RL.UnloadAudioStream(p.Stream);
        }
        else
        {
            RL.StopSound(p.Sound);
            RL.UnloadSoundAlias(p.Sound);
        }
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames, // raylib counts frames here (one value per channel each)
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            s = RL.LoadSoundFromWave(wave); // copies the samples
        }
        _sounds[clip] = s;
        return s;
    }

    /// <summary>Tops up a looping stream from the clip, wrapping at its end.</summary>
    private static unsafe void Feed(AudioClip clip, Playing p)
    {
        if (!RL.IsAudioStreamProcessed(p.Stream) && RL.IsAudioStreamPlaying(p.Stream)) return;
        int ch = clip.Channels, frames = clip.Frames;
        var src = clip.Samples;
        for (int f = 0; f < StreamFrames; f++)
        {
            int at = (p.Cursor + f) % frames * ch;
            for (int c = 0; c < ch; c++) p.Buffer[f * ch + c] = src[at + c];
        }
        p.Cursor = (p.Cursor + StreamFrames) % frames;
        fixed (float* b = p.Buffer) RL.UpdateAudioStream(p.Stream, b, StreamFrames);
    }

    public override void Dispose()
    {
        if (_attachedTo is not null && ReferenceEquals(World.Current, _attachedTo) && ReferenceEquals(AudioSystem.Current.Sink, this))
            AudioSystem.Current.Sink = null;
        if (!Ready) return;
        foreach (var p in _voices.Values) Release(p);
        _voices.Clear();
        foreach (var s in _sounds.Values) RL.UnloadSound(s);
        _sounds.Clear();
        RL.CloseAudioDevice();
    }
}

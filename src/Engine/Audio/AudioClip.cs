namespace Engine;

/// <summary>Output settings of the audio device; the window host sets the real rate.</summary>
public static class AudioSettings
{
    /// <summary>Sample rate of the output in Hz (44100 headless).</summary>
    public static int OutputSampleRate { get; set; } = 44100;
}

/// <summary>
/// Sound data made in code: interleaved float samples in -1..1. The generators make every clip
/// the game needs without sound files; their noise comes from a generator of their own seeded
/// by the arguments, so a clip is the same every run and game draws are not disturbed.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
    }

    public string Name { get; set; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Interleaved samples (frame after frame, each with one value per channel).</summary>
    public float[] Samples { get; }
    public int Frames => Samples.Length / Channels;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    public override string ToString() => $"AudioClip '{Name}' {Length:0.###}s";

    /// <summary>
    /// Frames for a duration, rounded up. The duration counts as written: 0.3 s held as a float is
    /// 0.300000012, whose product with 96000 is 28800.001 and would round up to one frame too many
    /// (a fixed tolerance fails at the higher output rates); as a decimal the float reads 0.3.
    /// </summary>
    public static int FrameCount(float seconds, int sampleRate)
    {
        if (!(seconds > 0f)) return 0;
        double approx = (double)seconds * sampleRate;
        if (approx >= int.MaxValue) return int.MaxValue;
        return (int)Math.Ceiling((decimal)seconds * sampleRate);
    }

    private static int Rate(int? sampleRate) => sampleRate ?? AudioSettings.OutputSampleRate;

    /// <summary>
    /// A sine: ceil(seconds × r) mono samples, sample j = sin(2π × frequency × j / r) × volume,
    /// r being the given rate or the output rate.
    /// </summary>
    public static AudioClip Tone(float frequency, float seconds, float volume = 1f, int? sampleRate = null, string name = "Tone")
    {
        int r = Rate(sampleRate);
        var s = new float[FrameCount(seconds, r)];
        for (int j = 0; j < s.Length; j++)
            s[j] = (float)(Math.Sin(2.0 * Math.PI * frequency * j / r) * volume);
        return new AudioClip(name, r, 1, s);
    }

    /// <summary>White noise fading out linearly (a hit, a splash).</summary>
    public static AudioClip NoiseBurst(float seconds, float volume = 1f, int seed = 1, int? sampleRate = null, string name = "Noise")
    {
        int r = Rate(sampleRate);
        var rng = new Random(seed);
        var s = new float[FrameCount(seconds, r)];
        for (int j = 0; j < s.Length; j++)
        {
            float env = 1f - (float)j / s.Length;
            s[j] = (float)(rng.NextDouble() * 2 - 1) * env * volume;
        }
        return new AudioClip(name, r, 1, s);
    }

    /// <summary>A short button click: a 2 kHz blip with a fast decay, 25 ms.</summary>
    public static AudioClip Click(float volume = 0.5f, int? sampleRate = null, string name = "click")
    {
        int r = Rate(sampleRate);
        var s = new float[FrameCount(0.025f, r)];
        for (int j = 0; j < s.Length; j++)
        {
            double t = (double)j / r;
            s[j] = (float)(Math.Sin(2 * Math.PI * 2000 * t) * Math.Exp(-t * 200) * volume);
        }
        return new AudioClip(name, r, 1, s);
    }

    /// <summary>
    /// A footstep: 0.15 s of low-passed noise with a thud at the start. The variant (0..3) changes
    /// the noise and the thud's pitch; brightness 0..1 goes from grass (dull) to stone (sharp).
    /// </summary>
    public static AudioClip Footstep(int variant, float brightness = 0.5f, float volume = 0.6f, int? sampleRate = null, string? name = null)
    {
        int r = Rate(sampleRate);
        var rng = new Random(1000 + variant * 7919);
        var s = new float[FrameCount(0.15f, r)];
        float a = Mathx.Lerp(0.05f, 0.6f, brightness); // one-pole low-pass factor
        float lp = 0;
        double thud = 70 + 12 * (variant & 3);
        for (int j = 0; j < s.Length; j++)
        {
            double t = (double)j / r;
            lp += a * ((float)(rng.NextDouble() * 2 - 1) - lp);
            double env = Math.Exp(-t * 30);
            double v = lp * 1.5 * env + Math.Sin(2 * Math.PI * thud * t) * Math.Exp(-t * 60) * 0.6;
            s[j] = (float)(Math.Clamp(v, -1, 1) * volume);
        }
        return new AudioClip(name ?? "step" + variant, r, 1, s);
    }

    /// <summary>
    /// A loop of notes (MIDI numbers, one per beat; a negative number rests) with a soft attack and
    /// release per note; its length is a whole number of beats so it loops without a click.
    /// </summary>
    public static AudioClip MusicLoop(string name, float beatsPerMinute, int[] notes, float volume = 0.3f, int? sampleRate = null)
    {
        int r = Rate(sampleRate);
        int beat = FrameCount(60f / beatsPerMinute, r);
        var s = new float[beat * notes.Length];
        for (int n = 0; n < notes.Length; n++)
        {
            if (notes[n] < 0) continue;
            double f = 440.0 * Math.Pow(2, (notes[n] - 69) / 12.0);
            for (int j = 0; j < beat; j++)
            {
                double t = (double)j / r;
                double env = Math.Min(1.0, j / (0.01 * r)) * Math.Min(1.0, (beat - j) / (0.03 * r));
                double v = Math.Sin(2 * Math.PI * f * t) * 0.7 + Math.Sin(4 * Math.PI * f * t) * 0.2;
                s[n * beat + j] = (float)(v * env * volume);
            }
        }
        return new AudioClip(name, r, 1, s);
    }
}

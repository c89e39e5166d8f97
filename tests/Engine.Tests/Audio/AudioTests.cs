/*
 * Checks audio sources, the listener, distance falloff and the clip generators by reading numbers
 * instead of listening. Source and Listener place the objects; starting a sound writes an AudioLog
 * entry with the volume and pan of that moment, so the listener has to exist first. Later changes
 * to a playing sound are read from the source's Voices after a frame. Lifetimes, pauses and
 * delayed removal are checked by moving time on through Host.
 */
using Engine;

namespace Engine.Tests;

public class AudioTests : EngineTest
{
    private sealed class RecordingSink : IAudioSink
    {
        public readonly List<string> Calls = new();
        public void Play(AudioVoice v) => Calls.Add($"play {v.Clip.Name}");
        /// <summary>
        /// Leaves no trace, so Calls holds only starts and stops and does not depend on how many
        /// frames ran.
        /// </summary>
        public void Update(AudioVoice v) { }
        public void Stop(AudioVoice v) => Calls.Add($"stop {v.Clip.Name}");
    }

    private static AudioListener Listener(Vector3 pos)
    {
        var go = new GameObject("Ears");
        go.Transform.Position = pos;
        return go.AddComponent<AudioListener>();
    }

    /// <summary>
    /// Without a clip it gets a 1 s tone named after the source, so AudioLog.Of can find the sound
    /// by that name.
    /// </summary>
    private static AudioSource Source(string name, Vector3 pos, AudioClip? clip = null, float blend = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var s = go.AddComponent<AudioSource>();
        // Only an explicit Play should start a sound in these tests, which keeps the log entries
        // countable.
        s.PlayOnAwake = false;
        s.Clip = clip ?? AudioClip.Tone(440, 1f, 1f, 8000, name: name);
        s.SpatialBlend = blend;
        return s;
    }

    [Theory]
    [InlineData(44100, 13230)]
    [InlineData(48000, 14400)]
    [InlineData(22050, 6615)]
    [InlineData(11025, 3308)] // 3307.5 rounds up
    [InlineData(8000, 2400)]
    // output devices at these rates: 0.3 as a float times r lands just above the whole number
    [InlineData(88200, 26460)]
    [InlineData(96000, 28800)]
    [InlineData(192000, 57600)]
    public void Detector_tone_has_ceil_of_three_tenths_r_samples_of_the_sine(int rate, int expected)
    {
        // Tone is called without a rate below and takes this shared setting, so it must be set
        // before the clip is made.
        AudioSettings.OutputSampleRate = rate;
        try
        {
            int k = 3, n = 5;
            // 400 + 600 × 3/5 = 760 Hz.
            float f = 400f + 600f * MathF.Min((float)k / n, 1f);
            var clip = AudioClip.Tone(f, 0.3f, 0.2f);
            Assert.Equal("Tone", clip.Name);
            Assert.Equal(1, clip.Channels);
            Assert.Equal(rate, clip.SampleRate);
            Assert.Equal(expected, clip.Samples.Length);
            // Samples from the start, the middle and the last position show that the phase does
            // not drift over the clip's length.
            foreach (int j in new[] { 0, 1, 7, 100, expected / 2, expected - 1 })
                Assert.Equal(Math.Sin(2 * Math.PI * f * j / rate) * 0.2, clip.Samples[j], 6);
            Assert.Equal(0.2f, clip.Samples.Max(), 3);
        }
        finally
        {
            // The setting is static, so it is put back even when an assertion fails; otherwise
            // later tests would generate clips at the wrong rate.
            AudioSettings.OutputSampleRate = 44100;
        }
    }

    /// <summary>
    /// Logarithmic falloff is min / distance beyond the minimum, so 10 m with a minimum of 5 gives
    /// 0.5, and it drops to 0 at the maximum. Linear falls evenly between the two: 6 m between 1
    /// and 11 gives (11 - 6) / 10 = 0.5.
    /// </summary>
    [Theory]
    // distance, min, max, rolloff, gain
    [InlineData(0f, 1f, 500f, AudioRolloff.Logarithmic, 1f)]
    [InlineData(1f, 1f, 500f, AudioRolloff.Logarithmic, 1f)]
    [InlineData(2f, 1f, 500f, AudioRolloff.Logarithmic, 0.5f)]
    [InlineData(10f, 1f, 500f, AudioRolloff.Logarithmic, 0.1f)]
    [InlineData(10f, 5f, 500f, AudioRolloff.Logarithmic, 0.5f)]
    [InlineData(500f, 1f, 500f, AudioRolloff.Logarithmic, 0f)]
    [InlineData(600f, 1f, 500f, AudioRolloff.Logarithmic, 0f)]
    [InlineData(1f, 1f, 11f, AudioRolloff.Linear, 1f)]
    [InlineData(6f, 1f, 11f, AudioRolloff.Linear, 0.5f)]
    [InlineData(8.5f, 1f, 11f, AudioRolloff.Linear, 0.25f)]
    [InlineData(11f, 1f, 11f, AudioRolloff.Linear, 0f)]
    public void Falloff_table(float d, float min, float max, AudioRolloff rolloff, float gain) =>
        Assert.Equal(gain, AudioSystem.Attenuation(d, min, max, rolloff), 5);

    /// <summary>
    /// Pan is the sideways share of the direction: at (3, 0, 3) the distance is 4.243, so pan is 3
    /// / 4.243 = 0.7071 and volume 1 / 4.243 = 0.2357. Blend mixes this with the flat sound: half
    /// of it at 4 m gives (1 + 0.25) / 2 = 0.625.
    /// </summary>
    [Theory]
    // source position, blend, volume, pan; the listener stands at the origin facing +z
    [InlineData(4f, 0f, 0f, 1f, 0.25f, 1f)]     // right, 4 m: 1/4
    [InlineData(-2f, 0f, 0f, 1f, 0.5f, -1f)]    // left, 2 m
    [InlineData(0f, 0f, 2f, 1f, 0.5f, 0f)]      // ahead
    [InlineData(0f, 0f, -2f, 1f, 0.5f, 0f)]     // behind
    [InlineData(3f, 0f, 3f, 1f, 0.2357f, 0.7071f)] // ahead right, 4.24 m
    [InlineData(4f, 0f, 0f, 0.5f, 0.625f, 0.5f)] // half placed: halfway to 2D
    [InlineData(4f, 0f, 0f, 0f, 1f, 0f)]        // 2D: full and centred
    [InlineData(900f, 0f, 0f, 1f, 0f, 1f)]      // beyond the maximum distance
    public void Volume_and_pan_by_distance_and_side(float x, float y, float z, float blend, float volume, float pan)
    {
        Listener(Vector3.Zero);
        var s = Source("s", new Vector3(x, y, z), blend: blend);
        s.Play();
        var e = AudioLog.Entries.Single();
        Assert.Equal(volume, e.Volume, 3);
        Assert.Equal(pan, e.Pan, 3);
    }

    [Fact]
    public void Pan_follows_the_listener_turning()
    {
        var ears = Listener(Vector3.Zero);
        var s = Source("s", new Vector3(0, 0, 5));
        s.Loop = true;
        s.Play();
        ears.Transform.Rotation = Mathx.Euler(0, -90, 0); // now facing -x: +z is on the right
        // Pan is worked out again during the frame, so the turn shows only after a step. The log
        // entry would still hold the value from the start.
        Host.Step();
        Assert.Equal(1f, s.Voices.Single().Pan, 3);
    }

    [Fact]
    public void Listener_volume_scales_everything()
    {
        Listener(Vector3.Zero);
        AudioListener.Volume = 0.5f;
        Source("flat", new Vector3(0, 0, 2), blend: 0f).Play();
        Source("placed", new Vector3(0, 0, 2), blend: 1f).Play();
        Assert.Equal(0.5f, AudioLog.Of("flat").Single().Volume, 4);
        // The master volume multiplies the falloff: 0.5 × 1/2 at 2 m is 0.25.
        Assert.Equal(0.25f, AudioLog.Of("placed").Single().Volume, 4);

        AudioListener.Volume = 0f;
        // Sounds already playing take over the new master volume with the next frame.
        Host.Step();
        Assert.All(FindAll(), s => Assert.Equal(0f, s.Voices.Single().Volume));
        // Values above 1 are cut back to 1 when set.
        AudioListener.Volume = 7f;
        Assert.Equal(1f, AudioListener.Volume);
    }

    private static List<AudioSource> FindAll() => EngineObject.FindObjectsOfType<AudioSource>();

    [Fact]
    public void Source_on_an_inactive_object_or_disabled_is_silent_and_disabling_stops_it()
    {
        Listener(Vector3.Zero);
        var sink = new RecordingSink();
        AudioSystem.Current.Sink = sink;
        var s = Source("door", Vector3.Zero);
        s.GameObject.SetActive(false);
        s.Play();
        // One-shots are refused on an inactive object just like Play: no log entry, only a
        // message.
        s.PlayOneShot(s.Clip!);
        Assert.False(s.IsPlaying);
        Assert.Empty(AudioLog.Entries);
        Assert.True(Debug.Contains("cannot play"));

        s.GameObject.SetActive(true);
        s.Play();
        Assert.True(s.IsPlaying);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        // The refused attempts never reached the sink. Disabling the source stops its voice at
        // once, with no frame needed.
        Assert.Equal(new[] { "play door", "stop door" }, sink.Calls);
    }

    [Fact]
    public void Play_on_awake_plays_each_time_the_object_becomes_active()
    {
        var go = new GameObject("music");
        // Inactive before the source is added, so play-on-awake waits until the clip and loop
        // setting are in place.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = AudioClip.MusicLoop("chase", 240, new[] { 60, 64, 67, -1 }, sampleRate: 8000);
        s.Loop = true;
        Assert.Empty(AudioLog.Entries);
        go.SetActive(true);
        Assert.True(s.IsPlaying);
        go.SetActive(false);
        // Becoming active again starts the clip anew, which adds the second log entry.
        go.SetActive(true);
        Assert.Equal(2, AudioLog.Of("chase").Count());
    }

    [Fact]
    public void Non_looping_clip_ends_looping_clip_wraps_and_pitch_speeds_up()
    {
        var once = Source("once", Vector3.Zero, AudioClip.Tone(440, 0.5f, 1f, 8000, "once"), 0f);
        var loop = Source("loop", Vector3.Zero, AudioClip.Tone(440, 0.5f, 1f, 8000, "loop"), 0f);
        var fast = Source("fast", Vector3.Zero, AudioClip.Tone(440, 0.5f, 1f, 8000, "fast"), 0f);
        loop.Loop = true;
        fast.Pitch = 2f;
        once.Play(); loop.Play(); fast.Play();
        Host.Step(); // the start frame does not count
        Host.RunFor(0.2f);
        Assert.InRange(once.Time, 0.19f, 0.22f);
        Host.RunFor(0.1f);
        // At double pitch the 0.5 s clip lasts 0.25 s, so it is over after 0.3 s while the others
        // still play.
        Assert.False(fast.IsPlaying);
        Assert.True(once.IsPlaying);
        Host.RunFor(0.25f);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        // About 0.55 s have passed, so the looping clip has wrapped once and stands near 0.05 s.
        Assert.InRange(loop.Time, 0.0f, 0.1f);
    }

    [Fact]
    public void Pause_holds_the_position()
    {
        var s = Source("s", Vector3.Zero, blend: 0f);
        s.Play();
        Host.RunFor(0.2f);
        s.Pause();
        float t = s.Time;
        Host.RunFor(0.5f);
        // A paused source does not count as playing, yet it keeps its position and goes on from
        // there after UnPause.
        Assert.False(s.IsPlaying);
        Assert.Equal(t, s.Time);
        s.UnPause();
        Host.RunFor(0.1f);
        Assert.True(s.Time > t);
    }

    [Fact]
    public void Without_a_listener_flat_sounds_play_and_placed_ones_are_silent()
    {
        var ears = Listener(Vector3.Zero);
        // A disabled listener counts as none. Flat sound needs no ears, while a fully placed one
        // has nothing to measure from and starts at volume 0.
        ears.Enabled = false;
        Source("laugh", new Vector3(0, 0, 1), blend: 0f).Play();
        Source("steps", new Vector3(0, 0, 1), blend: 1f).Play();
        Assert.Equal(1f, AudioLog.Of("laugh").Single().Volume);
        Assert.Equal(0f, AudioLog.Of("steps").Single().Volume);
    }

    [Fact]
    public void One_shot_sound_object_destroys_itself_after_its_clip()
    {
        Listener(Vector3.Zero);
        var clip = AudioClip.NoiseBurst(0.5f, 0.8f, sampleRate: 8000, name: "WoodSmash");
        var go = AudioOneShot.Spawn(clip, new Vector3(1, 0, 0));
        var e = AudioLog.Entries.Single();
        Assert.Equal("WoodSmash", e.Clip);
        Assert.Equal(new Vector3(1, 0, 0), e.Position);
        Host.RunFor(0.45f);
        // The engine's objects convert to true while they live. At 0.45 s the 0.5 s clip is still
        // playing, so its object must be there.
        Assert.True(go);
        Host.RunFor(0.1f);
        Assert.True(go == null);
    }

    [Fact]
    public void Sound_template_plays_on_spawn_and_removes_itself()
    {
        var clip = AudioClip.Click(sampleRate: 8000);
        Resources.Register("Sounds/Standart/click", () =>
        {
            var go = new GameObject("click");
            var s = go.AddComponent<AudioSource>();
            s.Clip = clip;
            s.SpatialBlend = 1f;
            go.AddComponent<PlayAndDestroy>();
            return go;
        });
        Assert.Empty(AudioLog.Entries); // the prototype never plays
        var spawned = Resources.Spawn("Sounds/Standart/click", new Vector3(0, 0, 3), Quaternion.Identity)!;
        // The sound starts within Spawn itself, and already at the spawn position, as the next
        // check shows; no frame runs in between.
        Assert.Single(AudioLog.Of("click"));
        Assert.Equal(new Vector3(0, 0, 3), AudioLog.Entries[0].Position);
        Host.RunFor(0.1f);
        Assert.True(spawned == null);
    }

    [Fact]
    public void One_shots_overlap_and_keep_the_source_playing()
    {
        var s = Source("gun", Vector3.Zero, blend: 0f);
        var shot = AudioClip.NoiseBurst(0.2f, sampleRate: 8000, name: "shot");
        s.PlayOneShot(shot, 0.5f);
        s.PlayOneShot(shot, 0.5f);
        // One-shots get voices of their own and leave the source's main voice unused, but
        // IsPlaying still counts them.
        Assert.Null(s.Voices.FirstOrDefault(v => !v.IsOneShot));
        Assert.Equal(2, s.Voices.Count);
        // With no falloff on a flat source, the logged volume is the scale passed to PlayOneShot.
        Assert.Equal(0.5f, AudioLog.Entries[0].Volume);
        Assert.True(s.IsPlaying);
        Host.RunFor(0.3f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Tone_played_by_a_source_added_to_an_object_and_removed_after_it()
    {
        var hud = new GameObject("CanvasMetalDetector");
        var tone = AudioClip.Tone(1000f, 0.3f, 0.2f);
        var src = hud.AddComponent<AudioSource>();
        src.Clip = tone;
        src.Play();
        // Only the component is removed, 0.4 s from now. At 0.35 s the 0.3 s tone has ended but
        // the source still exists; at 0.45 s it is gone and its object stays.
        EngineObject.Destroy(src, tone.Length + 0.1f);
        Assert.Equal("Tone", AudioLog.Entries.Single().Clip);
        Host.RunFor(0.35f);
        Assert.False(src.IsPlaying);
        Assert.True(src);
        Host.RunFor(0.1f);
        Assert.True(src == null);
        Assert.True(hud);
    }

    [Fact]
    public void Generators_make_bounded_repeatable_clips()
    {
        var a = AudioClip.Footstep(2, brightness: 0.9f, sampleRate: 8000);
        var b = AudioClip.Footstep(2, brightness: 0.9f, sampleRate: 8000);
        // The same variant number must give identical samples, although a footstep is meant to
        // sound irregular; another number must give different ones.
        Assert.Equal(a.Samples, b.Samples);
        Assert.NotEqual(a.Samples, AudioClip.Footstep(3, 0.9f, sampleRate: 8000).Samples);
        var music = AudioClip.MusicLoop("m", 120, new[] { 60, 62, -1, 67 }, sampleRate: 8000);
        // Four steps at 120 beats a minute take 0.5 s each. The -1 entry takes its full step too,
        // or the clip would be 1.5 s long.
        Assert.Equal(2f, music.Length, 3);
        foreach (var c in new[] { a, music, AudioClip.Click(sampleRate: 8000), AudioClip.NoiseBurst(0.1f, sampleRate: 8000) })
            Assert.All(c.Samples, v => Assert.InRange(v, -1f, 1f));
    }
}

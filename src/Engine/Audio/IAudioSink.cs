namespace Engine;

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

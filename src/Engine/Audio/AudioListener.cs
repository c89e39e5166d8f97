namespace Engine;

/// <summary>
/// The ears of the scene, usually on the player's camera. Only the first active and enabled
/// listener counts. With none, sounds with spatial blend 0 still play and 3D ones are silent.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Master volume 0..1 applied to every sound (per world).</summary>
    public static float Volume
    {
        get => AudioSystem.Current.MasterVolume;
        set => AudioSystem.Current.MasterVolume = Mathx.Clamp01(value);
    }

    protected internal override void OnEnable() => AudioSystem.Current.Listeners.Add(this);
    protected internal override void OnDisable() => AudioSystem.Current.Listeners.Remove(this);
}

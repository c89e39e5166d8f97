using Protocol;
using System.Text.Encodings.Web;
using Engine;

namespace Game;

/// <summary>A music source whose loudness follows the music volume setting.</summary>
public class MusicVolumeGame : Component
{
    private AudioSource? musicSource;
    private float maxVolume;

    protected override void Start()
    {
        musicSource = GetComponent<AudioSource>();
        if (musicSource) maxVolume = musicSource!.Volume;
        EventManager.StartListening("changeMusicVol", changeMusicVol);
        changeMusicVol(null);
    }

    public void changeMusicVol(object? _)
    {
        // a destroyed source stays in the bus's list; it must do nothing then
        if (!this || !musicSource) return;
        musicSource!.Volume = maxVolume * Kivamet._VolumeMusic;
    }
}

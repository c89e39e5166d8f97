/*
 * Keeps one chase track alive by a countdown. Update lowers play each frame, raises the volume
 * towards 1 while play is above zero, then lowers it until silence destroys the object. Callers
 * prolong the music by calling SetPlay again.
 */
using Engine;

namespace Game;

/// <summary>The chase music: kept up while a hunter remembers someone, faded out 4 s after the last one forgot.</summary>
public class MusicPresledovanie : Component
{
    public static MusicPresledovanie? instance;
    public AudioSource? audioSource;
    public bool Init;
    public float play = 4f;

    protected override void Start()
    {
        // A copy that fails to claim the slot leaves Init false, so its Update does nothing.
        if (!SceneInstance.Claim(ref instance, this, hideCopy: false)) return;
        Init = true;
        if (!audioSource) audioSource = GameObject.GetComponent<AudioSource>();
    }

    public void SetPlay(float seconds) => play = seconds;

    protected override void Update()
    {
        if (!Init || !audioSource) return;
        play -= Time.DeltaTime;
        // At 0.5 per second a fade from full volume takes 2 s; a SetPlay call during it makes the
        // volume climb again.
        if (play <= 0f) audioSource!.Volume -= 0.5f * Time.DeltaTime;
        else if (audioSource!.Volume < 1f) audioSource.Volume = MathF.Min(1f, audioSource.Volume + Time.DeltaTime);
        if (audioSource.Volume <= 0f) Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        SceneInstance.Release(ref instance, this);
    }
}

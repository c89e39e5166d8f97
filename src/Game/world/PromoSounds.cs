using Engine;

namespace Game;

/// <summary>Spawns the intro's sounds.</summary>
internal static class PromoSounds
{
    public static GameObject? At(string path, Vector3 position) => Resources.Spawn(path, position, Quaternion.Identity);

    /// <summary>A sound heard at full loudness wherever it plays.</summary>
    public static void Flat(string path, Vector3 position)
    {
        var go = At(path, position);
        var source = go ? go!.GetComponent<AudioSource>() : null;
        if (source) source!.SpatialBlend = 0f;
    }
}

namespace Engine;

/// <summary>One recorded start of a sound.</summary>
public readonly record struct AudioLogEntry(string Clip, string Source, Vector3 Position, float Volume, float Pan, float Time, bool OneShot);

/// <summary>Every sound started in the current world, for tests (the last 10000 are kept).</summary>
public static class AudioLog
{
    public static IReadOnlyList<AudioLogEntry> Entries => AudioSystem.Current.Log;
    public static void Clear() => AudioSystem.Current.Log.Clear();
    public static IEnumerable<AudioLogEntry> Of(string clipName) => Entries.Where(e => e.Clip == clipName);
}

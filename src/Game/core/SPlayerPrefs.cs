using Engine;

namespace Game;

/// <summary>
/// Typed access to the encrypted save store. A get gives the caller's default on any failure.
/// A set outside a change set is written at once; <see cref="BeginChanges"/> collects the sets of
/// one save into one atomic write.
/// </summary>
public static class SPlayerPrefs
{
    public const string FileName = "save.dat";

    /// <summary>The store shared by every access, opened on first use under the password setting.</summary>
    public static SecureStore? settings;

    public static bool initialization;

    /// <summary>Store options for new files (tests lower the key rounds).</summary>
    public static SecureStoreOptions? StoreOptions;

    public static string StorePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static void _Setup()
    {
        if (initialization && settings != null) return;
        // never a guessed password: a store opened with the wrong one could not tell the player's save from damage
        settings = GameSettings.StorePasswordProblem is string problem
            ? SecureStore.Closed(StorePath, problem)
            : SecureStore.Open(StorePath, SetupMain._StorePassword, StoreOptions);
        initialization = true;
    }

    /// <summary>
    /// Starts deriving the save's key on a worker thread (it is slow by design), so the first
    /// read of the save, in the main menu's first frame, finds it ready or nearly.
    /// </summary>
    public static void Prepare()
    {
        if (settings != null || GameSettings.StorePasswordProblem is not null) return;
        SecureStore.Prepare(StorePath, SetupMain._StorePassword, StoreOptions);
    }

    private static SecureStore Store
    {
        get
        {
            _Setup();
            return settings!;
        }
    }

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Collects the sets until the scope ends into one write.</summary>
    public static IDisposable BeginChanges() => Store.BeginChanges();

    /// <summary>Whether what was set so far is on disk: false after a failed write until one succeeds.</summary>
    public static bool LastWriteSucceeded => Store.LastCommitSucceeded;

    /// <summary>Forgets the open store (tests: a new process).</summary>
    public static void _ResetStatics()
    {
        settings = null;
        initialization = false;
    }
}

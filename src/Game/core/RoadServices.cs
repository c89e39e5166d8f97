using Engine;

namespace Game;

/// <summary>
/// The few services the road's windows and menus call on the rest of the game, in one place:
/// cursor, keys, click sound, save, links, texts, volume and the calls into the ad facade.
/// </summary>
public static class RoadServices
{
    /// <summary>Asks the scene's ad facade for an interstitial (it shows one only when one is ready).</summary>
    public static void ShowInterstitial()
    {
        if (ADSKivamet.instance) ADSKivamet.instance!._ShowInter();
    }

    /// <summary>Asks the scene's ad facade to remove its banner.</summary>
    public static void DestroyBanner()
    {
        if (ADSKivamet.instance) ADSKivamet.instance!._Destroybanner();
    }

    /// <summary>Closes the rewarded-ad offer window when one is open.</summary>
    public static void CloseRewardOffer()
    {
        if (CanvasReward.instance) CanvasReward.instance!._Close();
    }

    public static void FreeCursor()
    {
        Cursor.LockState = CursorLockMode.None;
        Cursor.Visible = true;
    }

    public static void LockCursor()
    {
        Cursor.LockState = CursorLockMode.Locked;
        Cursor.Visible = false;
    }

    public static bool EscapeReleased() => Input.GetKeyUp(KeyCode.Escape);

    /// <summary>Releases the player's held movement when a player exists.</summary>
    public static void ReleasePlayerInput()
    {
        if (Kivamet._FPSController) Kivamet._FPSController!._ResetControllMove();
    }

    public const string ClickPath = "Sounds/Standart/click";

    /// <summary>The button click, spawned at a position through the scene's template cache.</summary>
    public static void Click(Vector3 position) => Sound(ClickPath, position);

    public static void Sound(string path, Vector3 position)
    {
        if (PrefabS.instance) PrefabS.instance!._LoadAsync(path, position, Quaternion.Identity);
    }

    /// <summary>An integer of the save store, or the default when it cannot be read.</summary>
    public static int GetInt(string key, int defaultValue) => SPlayerPrefs.GetInt(key, defaultValue);

    /// <summary>Stores an integer in the save store at once.</summary>
    public static void SetInt(string key, int value) => SPlayerPrefs.SetInt(key, value);

    public static void Save() => GameServices.SaveGame?.Invoke();

    /// <summary>Opens a link in the system browser; only absolute http and https links are opened.</summary>
    public static void OpenLink(string? url)
    {
        if (!Application.OpenURL(url)) Debug.LogWarning($"link not opened: '{url}'");
    }

    /// <summary>The device's screen never sleeps; nothing to do on the desktop.</summary>
    public static void KeepScreenAwake() { }

    /// <summary>The engine's master volume, 0 to 1.</summary>
    public static float MasterVolume
    {
        get => AudioListener.Volume;
        set => AudioListener.Volume = value;
    }

    public static string GameText(int id) => Translate.Get(id);
    public static string FrameworkText(int id) => KivametTranslateConts.Get(id);
}

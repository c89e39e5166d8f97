using System.Collections;
using Engine;

namespace Game;

public partial class Kivamet
{
    /// <summary>Makes the full-screen loading overlay; the scene load that follows removes it.</summary>
    public static GameObject _CreateLoading() => SceneRoad.CreateLoadingOverlay();
}

/// <summary>The timed scene changes of the road: overlay, fixed wait, single load.</summary>
public static class SceneRoad
{
    public const float PolicyToMain = 1.36f;
    public const float MenuFirstShow = 5f;
    public const float MenuLaterShow = 0.6f;
    public const float MenuChange = 1.46f;
    public const float LanguageReload = 1f;
    public const float ModeToPromo = 2f;
    public const float PromoToGame = 1.46f;
    public const float SettingsToMain = 2f;
    public const float GameOverToMain = 2f;
    public const float WinToMain = 2f;
    public const float EnterRoomWait = 0.143f;

    /// <summary>
    /// Starts a change to a scene: the overlay at once, the load after the wait. The wait runs on the
    /// overlay itself, so closing or destroying whatever started it cannot lose the load.
    /// </summary>
    public static GameObject ChangeScene(string sceneName, float wait)
    {
        var overlay = Kivamet._CreateLoading();
        var change = overlay.AddComponent<SceneChange>();
        change.Begin(sceneName, wait);
        return overlay;
    }

    internal static GameObject CreateLoadingOverlay()
    {
        var go = new GameObject("LoadingCanvas");
        UiKit.MakeOverlayCanvas(go, 99);
        UiKit.FullScreenImage(go, new Color(0, 0, 0, 1));
        var child = new GameObject("LoadingImage");
        child.Transform.SetParent(go.Transform, false);
        UiKit.CentredImage(child, SpriteTemplates.Loading, new Color(1, 1, 1, 1), 100, 100);
        return go;
    }

    /// <summary>The routine form of a change, for owners that run it themselves.</summary>
    public static IEnumerator LoadAfter(string sceneName, float wait)
    {
        yield return new WaitForSeconds(wait);
        SceneManager.LoadScene(sceneName, LoadSceneMode.Single);
    }
}

/// <summary>Carries a started scene change on the loading overlay; it cannot be cancelled.</summary>
public sealed class SceneChange : Component
{
    public string SceneName { get; private set; } = "";
    public float Wait { get; private set; }

    internal void Begin(string sceneName, float wait)
    {
        SceneName = sceneName;
        Wait = wait;
        StartRoutine(SceneRoad.LoadAfter(sceneName, wait));
    }
}

using Engine;

namespace Game;

/// <summary>The chat icon of the HUD (shown only where the settings allow it): opens the window once at a time.</summary>
public class WebChatIco : Component
{
    public GameObject? _CanvasDialogsHistory;

    protected override void Start()
    {
        if (!SetupWeb.ChatIcon) GameObject.SetActive(false);
    }

    public void _ShowDialogChat()
    {
        if (_CanvasDialogsHistory) return;
        RoadServices.Click(Transform.Position);
        _CanvasDialogsHistory = Resources.Spawn(CanvasDialogsHistory.PathTemplate);
    }
}

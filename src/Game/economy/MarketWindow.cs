using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// What the market's sell and buy windows share: a release of Q or Escape closes the window a moment
/// later, the backpack is told to refresh on closing, and the selected row's picture and text.
/// </summary>
public abstract class MarketWindow : ModalWindow
{
    public const float CloseDelay = 0.2f;

    protected override bool SavesOnClose => true;

    /// <summary>Starts the delayed close once, on a release of Q or Escape.</summary>
    protected void CloseOnKeyRelease()
    {
        if (Input.GetKeyUp(KeyCode.Q) || Input.GetKeyUp(KeyCode.Escape)) CloseOnceAfter(CloseDelay);
    }

    protected override void OnClosing() => EventManager.TriggerEvent(BackPackService.EventUpdateBackPack, null);

    protected static void ShowSelection(RawImage? image, RawImage? rowIco, Text? info, string desc)
    {
        if (image)
        {
            image!.GameObject.SetActive(true);
            image.Texture = rowIco ? rowIco!.Texture : null;
        }
        if (info) info!.Value = desc;
    }

    protected static void Show(GameObject? go, bool shown)
    {
        if (go) go!.SetActive(shown);
    }
}

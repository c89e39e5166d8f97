/*
 * Shows the player's settings and changes them in place. OnOpened fills the controls from the
 * static values in Kivamet, SetupWeb and RoadServices; the button handlers then write straight
 * back to those statics and refresh the matching control. Volume and nickname changes are passed
 * on at once, whereas the post-processing object and the FPS display are only brought into line in
 * OnClosing. The window is left either by closing or through _MainMenu, which saves by itself and
 * blocks closing from then on.
 */
using Protocol;
using System.Globalization;
using System.Text.Encodings.Web;
using Engine;

namespace Game;

/// <summary>The settings window: volumes, sensitivity, auto-shoot, graphics, nickname, online display flags.</summary>
public class CanvasSetup : ModalWindow
{
    /// <summary>The open settings window, or none.</summary>
    public static CanvasSetup? instance;

    public Text? _SensValue;
    public GameObject? _CheckAutoShoot;
    public GameObject? _TabCommon, _TabWeapon, _TabOthers, _TabGraphics, _TabBluestack;
    public InputField? inputFieldName;
    public Image? VolumeFill;
    public Image? VolumeFillMusic;
    public GameObject? ButtonOther;
    public GameObject? _CheckShowNicks;
    public GameObject? _CheckShowChat;
    public GameObject? _CheckPostGraphics;
    public GameObject? _CheckFPSGraphics;

    /// <summary>Longest nickname kept in the field, in UTF-16 units.</summary>
    public const int NickNameMax = 20;

    private bool _returningToMenu;

    protected override bool ClosesOnEscape => true;
    protected override bool SavesOnClose => true;
    protected override bool UnpausesOnDestroy => true;
    // once the return to the menu has begun the window stays until the scene changes
    protected override bool CanClose => !_returningToMenu;

    protected override void SetInstance() => instance = this;
    /// <summary>
    /// Clears the reference only if it still points here, so the late end of an older window cannot
    /// wipe out a newer one.
    /// </summary>
    protected override void ClearInstance() { if (instance == this) instance = null; }

    protected override void OnOpened()
    {
        if (ButtonOther) ButtonOther!.SetActive(SetupMain._SetupTabOther);
        // The invariant culture gives a decimal point in every locale, as in "0.5".
        if (_SensValue) _SensValue!.Value = Kivamet._Setup_Sensitivity.ToString(CultureInfo.InvariantCulture);
        SetCheck(_CheckAutoShoot, Kivamet._AutoShoot);
        SetCheck(_CheckPostGraphics, Kivamet._PostGraphics);
        SetCheck(_CheckFPSGraphics, Kivamet._FPSGraphics);
        if (inputFieldName)
        {
            // Set without notification, so that filling the field does not count as an edit by the
            // player.
            inputFieldName!.SetTextWithoutNotify(Kivamet._NickNamePlayer);
            inputFieldName!.OnEndEdit.AddListener(HandleInput);
        }
        // Goes through ShowTab, so opening the window also makes the click sound call.
        _TabCommonChange();
        _setVolumeImgs();
        _setVolumeImgsMusic();
        _UpdateChekers();
    }

    private static void SetCheck(GameObject? mark, bool on)
    {
        if (mark) mark!.SetActive(on);
    }

    /// <summary>One step of a tenths value: add, clamp, round to tenths (ties to even).</summary>
    public static float Step(float value, float delta, float min, float max)
    {
        // With limits 0 and 1, 0.95 plus 0.1 is clamped to 1 and stays 1. A value off the grid
        // falls back onto it: 0.33 becomes 0.43, then 4.3, 4 and finally 0.4. Rounding at each
        // step keeps float errors from adding up over many presses.
        float v = Math.Clamp(value + delta, min, max);
        return MathF.Round(v * 10f, MidpointRounding.ToEven) / 10f;
    }

    public void _volMinus() { RoadServices.MasterVolume = Step(RoadServices.MasterVolume, -0.1f, 0f, 1f); _setVolumeImgs(); }
    public void _volPlus() { RoadServices.MasterVolume = Step(RoadServices.MasterVolume, 0.1f, 0f, 1f); _setVolumeImgs(); }
    public void _volMinusMusic() { Kivamet._VolumeMusic = Step(Kivamet._VolumeMusic, -0.1f, 0f, 1f); _setVolumeImgsMusic(); }
    public void _volPlusMusic() { Kivamet._VolumeMusic = Step(Kivamet._VolumeMusic, 0.1f, 0f, 1f); _setVolumeImgsMusic(); }

    public void _SensMinus()
    {
        // The floor of 0.1 keeps sensitivity above zero: a press at 0.1 gives 0, which is clamped
        // back to 0.1. The upper limit is float.MaxValue, so in practice there is none.
        Kivamet._Setup_Sensitivity = Step(Kivamet._Setup_Sensitivity, -0.1f, 0.1f, float.MaxValue);
        ShowSens();
        Click();
    }

    public void _SensPlus()
    {
        Kivamet._Setup_Sensitivity = Step(Kivamet._Setup_Sensitivity, 0.1f, 0.1f, float.MaxValue);
        ShowSens();
        Click();
    }

    private void ShowSens()
    {
        if (_SensValue) _SensValue!.Value = Kivamet._Setup_Sensitivity.ToString(CultureInfo.InvariantCulture);
    }

    public void _ChangeAutoShoot() { Kivamet._AutoShoot = !Kivamet._AutoShoot; SetCheck(_CheckAutoShoot, Kivamet._AutoShoot); Click(); }
    public void _ChangePostGraphics() { Kivamet._PostGraphics = !Kivamet._PostGraphics; SetCheck(_CheckPostGraphics, Kivamet._PostGraphics); Click(); }
    public void _ChangeFPSGraphics() { Kivamet._FPSGraphics = !Kivamet._FPSGraphics; SetCheck(_CheckFPSGraphics, Kivamet._FPSGraphics); Click(); }
    public void _SetShowNickNames() { SetupWeb.SetupShowNickName = !SetupWeb.SetupShowNickName; _UpdateChekers(); }
    public void _SetShowChat() { SetupWeb.SetupShowChat = !SetupWeb.SetupShowChat; _UpdateChekers(); }

    /// <summary>End of editing of the nickname field.</summary>
    public void HandleInput(string input)
    {
        if (!inputFieldName) return;
        // The text is read from the field itself; the argument is not used.
        string text = inputFieldName!.Text;
        if (text.Length > NickNameMax)
        {
            text = CutAtCodePoint(text, NickNameMax);
            inputFieldName!.SetTextWithoutNotify(text);
        }
        // Cleaning follows the cut and its result is not written back: with "[ABC] Tom" the field
        // keeps the full text while "Tom" is stored and sent.
        Kivamet._NickNamePlayer = FFunc.CleanNickname(text);
        _WebSendNickName();
    }

    /// <summary>The first units of a text, at most <paramref name="max"/>, never splitting a surrogate pair.</summary>
    public static string CutAtCodePoint(string text, int max)
    {
        if (text.Length <= max) return text;
        int n = max;
        // With max 20, a pair at indexes 19 and 20 would be split, so 19 units are kept. Reading
        // text[n] is in range because the text is longer than max here; max must be at least 1.
        if (char.IsHighSurrogate(text[n - 1]) && char.IsLowSurrogate(text[n])) n--;
        return text.Substring(0, n);
    }

    /// <summary>Sends the nickname to the game server (kind 110) when a connection id exists.</summary>
    public static void _WebSendNickName()
    {
        if (WebManager.playerId == -1) return;
        // Replaces the stored name before the message is built, so the local name and the sent one
        // match.
        if (WebManager._IsBanned) Kivamet._NickNamePlayer = "-=Ban=-";
        if (WebManager.instance) WebManager.instance!._SendData(NickNameMessage(WebManager.playerId, Kivamet._NickNamePlayer));
    }

    /// <summary>The nickname message that renames this player for the room.</summary>
    public static byte[] NickNameMessage(int playerId, string nickName) => RoomActionMessages.Nickname("s", playerId, nickName);

    public void _TabCommonChange() => ShowTab(_TabCommon);
    public void _TabWeaponChange() => ShowTab(_TabWeapon);
    public void _TabOthersChange() => ShowTab(_TabOthers);
    public void _TabBluestackChange() => ShowTab(_TabBluestack);
    public void _TabGraphicsChange() => ShowTab(_TabGraphics);

    private void ShowTab(GameObject? tab)
    {
        // Hiding comes first because the chosen tab is among those hidden; if it is not assigned,
        // no tab is left showing.
        _HideAllTabs();
        if (tab) tab!.SetActive(true);
        Click();
    }

    private void _HideAllTabs()
    {
        foreach (var t in new[] { _TabCommon, _TabWeapon, _TabOthers, _TabGraphics, _TabBluestack })
            if (t) t!.SetActive(false);
    }

    /// <summary>Saves and returns to the main menu behind the overlay.</summary>
    public void _MainMenu()
    {
        // Saved directly, because CanClose turns false on the next line and the save on closing
        // cannot be relied on.
        RoadServices.Save();
        _returningToMenu = true;
        SceneRoad.ChangeScene("Main", SceneRoad.SettingsToMain);
        Click();
    }

    private void _setVolumeImgs()
    {
        // MasterVolume is the source and _Volume its copy, so this must run after each change of
        // MasterVolume.
        Kivamet._Volume = RoadServices.MasterVolume;
        if (VolumeFill) VolumeFill!.FillAmount = Kivamet._Volume;
    }

    private void _setVolumeImgsMusic()
    {
        if (VolumeFillMusic) VolumeFillMusic!.FillAmount = Kivamet._VolumeMusic;
        // Listeners get the value as a boxed float. The event is also raised when the window
        // opens, with the volume unchanged.
        EventManager.TriggerEvent("changeMusicVol", (object)Kivamet._VolumeMusic);
    }

    private void _UpdateChekers()
    {
        SetCheck(_CheckShowNicks, SetupWeb.SetupShowNickName);
        SetCheck(_CheckShowChat, SetupWeb.SetupShowChat);
    }

    private void Click() => RoadServices.Click(Transform.Position);

    protected override void OnClosing()
    {
        // The wanted state is compared with the live instance, so an object is spawned only if
        // none exists and removed only if one does; when both agree nothing happens.
        if (Kivamet._PostGraphics && !GlobalVolume.instance)
            Resources.Spawn("Engine/FX/GlobalVolume");
        else if (!Kivamet._PostGraphics && GlobalVolume.instance)
        {
            var go = GlobalVolume.instance!.GameObject;
            go.SetActive(false);
            Destroy(go);
        }
        if (CanvasControll.instance)
        {
            if (Kivamet._FPSGraphics) CanvasControll.instance!._ShowFPS();
            else CanvasControll.instance!._HideFPS();
        }
    }
}

/*
 * Shows a clan invitation and, on acceptance, sends the accept message and writes the clan's id
 * and name into the shared Kivamet state before closing.
 */
using Engine;
using Protocol;

namespace Game;

/// <summary>The invitation window: accept joins at once (the role follows with the next clan data), decline closes.</summary>
public class CanvasInviteClan : ModalWindow
{
    public const string PathTemplate = "Engine/UI/Clans/CanvasInviteClan";

    public static CanvasInviteClan? instance;

    public Text? _TextClan;
    public int _ClanId;

    protected override bool SavesOnClose => true;
    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }

    internal static void _ResetStatics() => instance = null;

    protected override void OnOpened()
    {
        // An id other than -1 means the player already has a clan, so the invitation closes as it
        // opens.
        if (Kivamet._ClanIdPlayer != -1) _Close();
    }

    public void _ClanApply()
    {
        int clan = _ClanId;
        ClansObject.Send(i => ClanMessages.Accept(i, WebManager.playerIdGlobal, clan));
        // Set without waiting for a reply; the name comes from the label, so that must hold the
        // bare clan name.
        Kivamet._ClanIdPlayer = _ClanId;
        Kivamet._ClanNamePlayer = _TextClan ? _TextClan!.Value : "";
        _Close();
    }

    public void _ClanDenie() => _Close();
}

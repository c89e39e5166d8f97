/*
 * Runs the clan window and the rows of its two lists. Opening hides the role-dependent buttons
 * and, after a short delay, asks for the player's clan data; ShowClan, ShowCreated and ShowMembers
 * then draw the replies from the clan id, name and role held in Kivamet. The button handlers
 * change the view first and then give ClansObject.Send a function that builds the message from the
 * int passed to it. Rows are spawned from templates, filled with the id their buttons will send,
 * and close the window once they have sent their request.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Protocol;

namespace Game;

/// <summary>
/// The clan window: a main tab with the name and the clan's buttons, a members tab and an invite tab.
/// It asks for the player's clan data on opening and shows only what the reply's role allows; the server
/// decides every request, and money is taken only when its reply comes.
/// </summary>
public class CanvasCreateClan : ModalWindow
{
    public const string PathTemplate = "Engine/UI/Clans/CanvasCreateClan";
    public const float CheckDelay = 0.5f;
    /// <summary>
    /// Ten warning presses plus the one that deletes, so DeletePresses - 2 = 9 is both the first
    /// number shown and the highest count that still only warns.
    /// </summary>
    public const int DeletePresses = 11;

    /// <summary>
    /// Lets a member row close the window without holding a reference to it.
    /// </summary>
    public static CanvasCreateClan? instance;

    public InputField? _NameClan;
    public GameObject? _ButtonCreateClan;
    public GameObject? _ButtonChangeClan;
    public GameObject? _ButtonQuitClan;
    public GameObject? _ButtonDeleteClan;
    /// <summary>
    /// Goes up only on a warning press, so it stops at 10; nothing in this class sets it back.
    /// </summary>
    private int _DeleteClan;
    public GameObject? _ButtonMain;
    public GameObject? _ButtonMembers;
    public GameObject? _ButtonInvite;
    public GameObject? _TabMain;
    public GameObject? _TabMembers;
    public GameObject? _TabInvite;
    public Transform? _InviteContent;
    public Transform? _MembersContent;
    public GameObject? _PanelInfo;
    /// <summary>
    /// Starts false to match the info panel, which OnOpened hides.
    /// </summary>
    private bool _StateInfo;

    /// <summary>Presses of the delete button so far.</summary>
    public int DeletePressCount => _DeleteClan;
    public bool InfoShown => _StateInfo;

    protected override bool ClosesOnEscape => true;
    protected override bool SavesOnClose => true;
    protected override void SetInstance() => instance = this;
    /// <summary>
    /// The comparison keeps a window that goes away late from clearing the reference to a newer
    /// one.
    /// </summary>
    protected override void ClearInstance() { if (instance == this) instance = null; }

    internal static void _ResetStatics() => instance = null;

    /// <summary>
    /// The role is not confirmed until the reply arrives, so the buttons that depend on it start
    /// hidden and ShowClan brings back the permitted ones.
    /// </summary>
    protected override void OnOpened()
    {
        Show(_TabMain, true);
        Show(_TabMembers, false);
        Show(_TabInvite, false);
        Show(_ButtonInvite, false);
        Show(_ButtonMembers, false);
        Show(_ButtonCreateClan, false);
        Show(_ButtonChangeClan, false);
        Show(_ButtonQuitClan, false);
        Show(_ButtonDeleteClan, false);
        Show(_PanelInfo, false);
        StartRoutine(_CheckClanData());
    }

    public IEnumerator _CheckClanData()
    {
        yield return new WaitForSeconds(CheckDelay);
        ClansObject.Send(i => ClanMessages.Check(i, WebManager.playerIdGlobal));
    }

    /// <summary>The "check" reply: the buttons the player's role has.</summary>
    public void ShowClan()
    {
        // Overwrites whatever has been typed in the name field by the time the reply arrives.
        if (_NameClan) _NameClan!.Text = Kivamet._ClanNamePlayer;
        // Hidden again first, so that a repeated reply with another role does not leave these
        // buttons from the earlier one.
        Show(_ButtonInvite, false);
        Show(_ButtonCreateClan, false);
        Show(_ButtonChangeClan, false);
        Show(_ButtonDeleteClan, false);
        // A clan id of -1 means no clan: creating one is the only choice offered, and the role is
        // not looked at.
        if (Kivamet._ClanIdPlayer == -1)
        {
            Show(_ButtonCreateClan, true);
            return;
        }
        // Comes before the switch, so a role that matches no case still gets the members tab.
        Show(_ButtonMembers, true);
        switch (Kivamet._ClanRolePlayer)
        {
            // The owner gets delete and rename but no quit button.
            case ClanRoles.Owner:
                Show(_ButtonInvite, true);
                Show(_ButtonChangeClan, true);
                Show(_ButtonDeleteClan, true);
                break;
            case ClanRoles.Admin:
            case ClanRoles.Moderator:
                Show(_ButtonInvite, true);
                Show(_ButtonQuitClan, true);
                break;
            case ClanRoles.Member:
                Show(_ButtonQuitClan, true);
                break;
        }
    }

    /// <summary>The "create" reply.</summary>
    public void ShowCreated()
    {
        // Only adds buttons. The create button needs no hiding here because Priced hid it when the
        // request was sent.
        if (_NameClan) _NameClan!.Text = Kivamet._ClanNamePlayer;
        if (Kivamet._ClanRolePlayer == ClanRoles.Owner)
        {
            Show(_ButtonChangeClan, true);
            Show(_ButtonInvite, true);
            Show(_ButtonDeleteClan, true);
        }
        Show(_ButtonMembers, true);
    }

    public void _CreateClan() => Priced(ClansObject.CreateCost, _ButtonCreateClan, ClanMessages.Create);

    public void _ChangeNameClan() => Priced(ClansObject.RenameCost, _ButtonChangeClan, ClanMessages.Rename);

    /// <summary>
    /// Shared path of the two paid requests; the caller passes the cost, the button to hide and the
    /// message builder, whose arguments are the int from Send, the player's global id and the name.
    /// </summary>
    private void Priced(int cost, GameObject? button, Func<int, string, string, byte[]> request)
    {
        // A local check that spares a request the player cannot pay for; having exactly the cost
        // is enough. Nothing is deducted here.
        if (MoneyManager._GetMoney() < cost)
        {
            Kivamet._Message(RoadServices.FrameworkText(16), 3f, "");
            return;
        }
        // Hidden before sending, so a second press cannot repeat the request while the reply is
        // pending.
        Show(button, false);
        // Read once at the press, so later typing does not change the request; without a field the
        // name is empty.
        string name = _NameClan ? _NameClan!.Text : "";
        ClansObject.Send(i => request(i, WebManager.playerIdGlobal, name));
    }

    public void _QuitFromClan()
    {
        Show(_ButtonQuitClan, false);
        ClansObject.Send(i => ClanMessages.Quit(i, WebManager.playerIdGlobal));
    }

    /// <summary>Ten presses count down 9 to 0; the eleventh deletes the clan.</summary>
    public void _ClickDeleteClan()
    {
        // With a count of 0 the first press shows 9 - 0 = 9; with 9 the tenth shows 0 and raises
        // the count to 10, which fails this test on the next press.
        if (_DeleteClan <= DeletePresses - 2)
        {
            Kivamet._Message((DeletePresses - 2 - _DeleteClan).ToString(CultureInfo.InvariantCulture), 2f, "");
            _DeleteClan++;
            return;
        }
        Show(_ButtonDeleteClan, false);
        ClansObject.Send(i => ClanMessages.Delete(i, WebManager.playerIdGlobal));
        _Close();
    }

    public void _HideAllTabs()
    {
        Show(_TabMain, false);
        Show(_TabMembers, false);
        Show(_TabInvite, false);
    }

    public void _TabClickMain()
    {
        _HideAllTabs();
        Show(_TabMain, true);
    }

    /// <summary>
    /// The tab appears at once with the rows it already has; ShowMembers replaces them when the
    /// reply comes.
    /// </summary>
    public void _TabClickMembers()
    {
        _HideAllTabs();
        Show(_TabMembers, true);
        ClansObject.Send(i => ClanMessages.Members(i, Kivamet._ClanIdPlayer));
    }

    public void _TabClickInvite()
    {
        // Tested before any tab is hidden, so a refused click leaves the current tab in place.
        if (!ClanRoles.MayInvite(Kivamet._ClanRolePlayer)) return;
        _SetListToInvite();
        _HideAllTabs();
        Show(_TabInvite, true);
    }

    /// <summary>A row per player in the room.</summary>
    public void _SetListToInvite()
    {
        if (!_InviteContent) return;
        // Cleared before the players manager is checked, so old rows go away even when there is no
        // room to list.
        Clear(_InviteContent!);
        if (!WebPlayersManager.instance) return;
        foreach (var (id, name) in WebPlayersManager.instance!.GetAllPlayerNames())
        {
            var go = Resources.Spawn(CanvasCreateClanItem.PathTemplate, _InviteContent);
            var row = go ? go!.GetComponent<CanvasCreateClanItem>() : null;
            if (row == null) continue;
            if (row._TextName) row._TextName!.Value = name;
            row._CanvasCreateClan = this;
            row._PlayerId = id;
        }
    }

    /// <summary>The "members" reply: a row per member, its buttons by the member's role.</summary>
    public void ShowMembers(IReadOnlyList<ClanMemberEntry> members)
    {
        if (!_MembersContent) return;
        Clear(_MembersContent!);
        foreach (var m in members)
        {
            var go = Resources.Spawn(CanvasMembersClanItem.PathTemplate, _MembersContent);
            var row = go ? go!.GetComponent<CanvasMembersClanItem>() : null;
            if (row == null) continue;
            if (row._TextName) row._TextName!.Value = m.Nickname + " : " + m.Role + " : " + m.LastLogin;
            // A member is addressed by this string id, whereas an invite row carries the int id
            // used in the room.
            row._PlayerGlobalId = m.PublicId;
            row.ShowButtonsFor(m.Role);
        }
    }

    public void _ShowHideInfo()
    {
        _StateInfo = !_StateInfo;
        Show(_PanelInfo, _StateInfo);
    }

    /// <summary>
    /// Walks a copy of the children because destroying them can change the collection. Each is
    /// switched off first, so it is out of sight whenever Destroy takes effect.
    /// </summary>
    private static void Clear(Transform content)
    {
        foreach (var child in content.Children.ToList())
        {
            child.GameObject.SetActive(false);
            Destroy(child.GameObject);
        }
    }

    /// <summary>
    /// A template object that is not assigned is skipped, so callers need no checks of their own.
    /// </summary>
    private static void Show(GameObject? go, bool shown)
    {
        if (go) go!.SetActive(shown);
    }
}

/// <summary>An invite row: a player of the room; a click invites that player and closes the clan window.</summary>
public class CanvasCreateClanItem : Component
{
    public const string PathTemplate = "Engine/UI/Clans/CanvasCreateClanItem";

    public Text? _TextName;
    public int _PlayerId;
    public CanvasCreateClan? _CanvasCreateClan;

    public void _Click()
    {
        // Copied so that the request keeps this row's id whenever the function runs.
        int player = _PlayerId;
        ClansObject.Send(i => ClanMessages.Invite(i, player, Kivamet._ClanIdPlayer, Kivamet._ClanNamePlayer));
        if (_CanvasCreateClan) _CanvasCreateClan!._Close();
    }
}

/// <summary>A member row: remove (six presses), promote and demote; the server decides whether they are allowed.</summary>
public class CanvasMembersClanItem : Component
{
    public const string PathTemplate = "Engine/UI/Clans/CanvasMembersClanItem";
    /// <summary>
    /// Same scheme as DeletePresses, but counted per row: RemovePresses - 2 = 4 is the first number
    /// shown. A refreshed list has new rows, which count from the start.
    /// </summary>
    public const int RemovePresses = 6;

    public Text? _TextName;
    public GameObject? _ButtonDelete;
    public string _PlayerGlobalId = "";
    private int _DeleteClan;
    public GameObject? _buttonUp;
    public GameObject? _buttonDown;

    public int RemovePressCount => _DeleteClan;

    /// <summary>An owner row has no buttons, a member row no demote, an admin row no promote.</summary>
    public void ShowButtonsFor(string role)
    {
        // The role is that of the member in the row, not of the viewer. A moderator row therefore
        // gets all three buttons, as it can move either way.
        Show(_ButtonDelete, role != ClanRoles.Owner);
        Show(_buttonUp, role is not (ClanRoles.Owner or ClanRoles.Admin));
        Show(_buttonDown, role is not (ClanRoles.Owner or ClanRoles.Member));
    }

    /// <summary>Five presses count down 4 to 0; the sixth removes the member.</summary>
    public void _DeleteMembers()
    {
        if (_DeleteClan <= RemovePresses - 2)
        {
            Kivamet._Message((RemovePresses - 2 - _DeleteClan).ToString(CultureInfo.InvariantCulture), 1f, "");
            _DeleteClan++;
            return;
        }
        Show(_ButtonDelete, false);
        OnMember(ClanSub.Remove);
    }

    public void _Povisit() => OnMember(ClanSub.Promote);

    public void _Ponizit() => OnMember(ClanSub.Demote);

    /// <summary>
    /// Common end of remove, promote and demote, which differ only in the sub-code. Closing the
    /// window afterwards means the list with the old roles does not stay on screen.
    /// </summary>
    private void OnMember(byte sub)
    {
        string member = _PlayerGlobalId;
        ClansObject.Send(i => ClanMessages.OnMember(sub, i, WebManager.playerIdGlobal, member));
        if (CanvasCreateClan.instance) CanvasCreateClan.instance!._Close();
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (go) go!.SetActive(shown);
    }
}

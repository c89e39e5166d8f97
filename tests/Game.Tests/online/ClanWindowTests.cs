/*
 * Tests the clan window, its member and invite rows and the invitation window against a server
 * that the tests play themselves. A typical test calls Open, hands in a "check" reply that sets
 * the player's clan and role, presses something, and compares the kind 9 requests from Sent.
 * Replies travel through _GetData107 to the ClansObject, which updates the static clan fields and
 * the open window. Most actions change nothing until their reply comes; accepting an invitation is
 * the exception and takes effect at once. The order matters: without the "check" reply the window
 * shows none of its clan buttons.
 */
using System.Text;
using Engine;
using Game.Tests.Items;
using Protocol;

namespace Game.Tests.Online;

public class ClanWindowTests : OnlineWindowTest
{
    private const string Account = "and_clanner";
    private const int ObjectIdOfClans = 77;

    /// <summary>
    /// Replies are addressed by object id, so the ClansObject needs its ObjectId and the managers
    /// must exist before the first reply. The step lets them all start.
    /// </summary>
    public ClanWindowTests() : base(Account)
    {
        var managers = new GameObject("WebManagers");
        managers.AddComponent<WebObjectsManager>();
        managers.AddComponent<WebPlayersManager>();
        var clans = new GameObject("ClansObject");
        clans.AddComponent<ObjectId>()._id = ObjectIdOfClans;
        clans.AddComponent<ClansObject>();
        Host.Step();
    }

    /// <summary>A server reply the way it comes: kind 107 to the clan object, through the object-sync queue.</summary>
    private void Reply(byte[] message)
    {
        WebManager._GetData107(message);
        Host.Step();
    }

    /// <summary>
    /// Null for the clan id, name and role stands for a player without a clan.
    /// </summary>
    private void Reply(string action, int? clanId, string? name, string? role) =>
        Reply(ClanMessages.State(ObjectIdOfClans, action, clanId, name, role));

    /// <summary>
    /// Takes the reply's JSON as written, for spellings and lists that the State helper above has
    /// no arguments for.
    /// </summary>
    private void ReplyText(string inner) =>
        Reply(RoomActionMessages.ObjectSync(ObjectIdOfClans, w => w.WriteRawValue(inner)));

    /// <summary>
    /// The second byte says which clan request it is; the JSON follows from the third.
    /// </summary>
    private List<(byte Sub, string Json)> Sent() =>
        Online.Sent(9).Select(m => (m[1], Encoding.UTF8.GetString(m, 2, m.Length - 2))).ToList();

    /// <summary>
    /// The window asks for the clan data half a second after it opens. The 0.6 s cover that, so
    /// Sent usually holds one check before the test does anything. Passing false stops earlier, to
    /// look at the window before it has asked.
    /// </summary>
    private CanvasCreateClan Open(bool checkArrives = true)
    {
        var w = EngineObject.Instantiate(Resources.Load(CanvasCreateClan.PathTemplate)!).GetComponent<CanvasCreateClan>()!;
        Host.Step();
        if (checkArrives) Host.RunFor(0.6f);
        return w;
    }

    /// <summary>
    /// Names the visible clan buttons in a fixed order, so that a whole set can be compared as one
    /// string such as "members leave".
    /// </summary>
    private static string Shown(CanvasCreateClan w)
    {
        var buttons = new (string Name, GameObject? Go)[]
        {
            ("members", w._ButtonMembers), ("invite", w._ButtonInvite), ("create", w._ButtonCreateClan),
            ("rename", w._ButtonChangeClan), ("leave", w._ButtonQuitClan), ("delete", w._ButtonDeleteClan),
        };
        return string.Join(" ", buttons.Where(b => b.Go!.ActiveSelf).Select(b => b.Name));
    }

    [Fact]
    public void Opening_shows_no_clan_button_and_asks_for_the_clan_data_half_a_second_later()
    {
        var w = Open(checkArrives: false);
        Assert.Equal("", Shown(w));
        Assert.True(w._TabMain!.ActiveSelf);
        Assert.False(w._TabMembers!.ActiveSelf || w._TabInvite!.ActiveSelf || w._PanelInfo!.ActiveSelf);
        Host.RunFor(0.3f);
        Assert.Empty(Sent());
        Host.RunFor(0.3f);
        Assert.Equal([(ClanSub.Check, $"{{\"i\":{ObjectIdOfClans},\"p\":\"{Account}\"}}")], Sent());
    }

    /// <summary>
    /// Each row gives a role and the buttons it earns. Only the owner can rename or delete and has
    /// no leave button; a member cannot invite; without a role, only create is left.
    /// </summary>
    [Theory]
    [InlineData("owner", "members invite rename delete")]
    [InlineData("admin", "members invite leave")]
    [InlineData("moderator", "members invite leave")]
    [InlineData("member", "members leave")]
    [InlineData(null, "create")]
    public void The_check_reply_shows_the_buttons_of_the_role(string? role, string buttons)
    {
        var w = Open();
        Reply("check", role == null ? null : 12, role == null ? null : "Owls", role);
        Assert.Equal(buttons, Shown(w));
        Assert.Equal(role == null ? "" : "Owls", w._NameClan!.Text);
        Assert.Equal(role == null ? -1 : 12, Kivamet._ClanIdPlayer);
        Assert.Equal(role ?? "", Kivamet._ClanRolePlayer);
    }

    /// <summary>
    /// The four spellings of "no clan": JSON nulls, the word "null" as text, an empty id and keys
    /// that are missing. An old clan is put into the statics first, so the test fails if a spelling
    /// is merely ignored.
    /// </summary>
    [Theory]
    [InlineData("{\"action\":\"check\",\"clan\":null,\"role\":null,\"clan_id\":null}")]
    [InlineData("{\"action\":\"check\",\"clan\":\"null\",\"role\":\"null\",\"clan_id\":\"null\"}")]
    [InlineData("{\"action\":\"check\",\"clan\":null,\"role\":null,\"clan_id\":\"\"}")]
    [InlineData("{\"action\":\"check\"}")]
    public void A_check_without_a_clan_in_any_spelling_clears_the_statics_and_offers_only_create(string inner)
    {
        Kivamet._ClanIdPlayer = 3;
        Kivamet._ClanNamePlayer = "Old";
        Kivamet._ClanRolePlayer = "admin";
        var w = Open();
        ReplyText(inner);
        Assert.Equal((-1, "", ""), (Kivamet._ClanIdPlayer, Kivamet._ClanNamePlayer, Kivamet._ClanRolePlayer));
        Assert.Equal("create", Shown(w));
    }

    /// <summary>
    /// Each price is tried one coin short and exactly met: 99999 and 100000 for creating, 9999 and
    /// 10000 for renaming.
    /// </summary>
    [Theory]
    [InlineData(true, 99999)]
    [InlineData(true, 100000)]
    [InlineData(false, 9999)]
    [InlineData(false, 10000)]
    public void Create_and_rename_send_only_with_the_price_in_hand_and_the_money_goes_when_the_reply_comes(bool create, int money)
    {
        int price = create ? 100000 : 10000;
        MoneyManager._SetMoney(money);
        var w = Open();
        // Creating is offered to a player without a clan and renaming to an owner, so the reply
        // sets up the case under test.
        Reply("check", create ? null : 4, create ? null : "Owls", create ? null : "owner");
        w._NameClan!.Text = "Night Owls";
        var button = create ? w._ButtonCreateClan! : w._ButtonChangeClan!;
        if (create) w._CreateClan(); else w._ChangeNameClan();
        // The check sent on opening is filtered out, leaving what the button itself caused.
        var requests = Sent().Where(s => s.Sub != ClanSub.Check).ToList();
        if (money < price)
        {
            Assert.Empty(requests);
            Assert.Equal(1, Notices(16));
            Assert.True(button.ActiveSelf);
            return;
        }
        Assert.Equal([(create ? ClanSub.Create : ClanSub.Rename, $"{{\"n\":\"Night Owls\",\"i\":{ObjectIdOfClans},\"p\":\"{Account}\"}}")], requests);
        // The button goes as soon as the request is out, so it cannot be pressed again while the
        // reply is awaited.
        Assert.False(button.ActiveSelf);
        // No coin is taken yet; the price goes only with the server's reply, so a refusal has
        // nothing to pay back.
        Assert.Equal(money, MoneyManager._GetMoney());

        int checksBefore = Sent().Count(s => s.Sub == ClanSub.Check);
        Reply(create ? "create" : "rename", 4, "Night Owls", "owner");
        Assert.Equal(money - price, MoneyManager._GetMoney());
        // Reads the saved value, with -1 if there is none, to prove that the payment was stored
        // and not only taken in memory.
        Assert.Equal(money - price, RawStore().GetInt("_Money", -1));
        // The create reply is applied directly, buttons included, whereas a rename makes the
        // window ask for the clan data again.
        if (create)
        {
            Assert.Equal((4, "Night Owls", "owner"), (Kivamet._ClanIdPlayer, Kivamet._ClanNamePlayer, Kivamet._ClanRolePlayer));
            Assert.Equal("members invite rename delete", Shown(w));
        }
        else Assert.Equal(checksBefore + 1, Sent().Count(s => s.Sub == ClanSub.Check));
    }

    [Fact]
    public void A_refused_rename_costs_nothing_shows_the_reason_and_asks_again_and_a_refused_creation_closes_with_the_reason()
    {
        MoneyManager._SetMoney(200000);
        var w = Open();
        Reply("check", 4, "Owls", "owner");
        Reply(ClanMessages.Fail(ObjectIdOfClans, "rename_fail", "Not enough coins"));
        Assert.Equal(200000, MoneyManager._GetMoney());
        // One check came from opening the window, the second from the refusal.
        Assert.Equal(2, Sent().Count(s => s.Sub == ClanSub.Check));
        // the player is told why, not only shown the rename button again
        Assert.Equal(1, NoticesOf("Not enough coins"));

        Reply(ClanMessages.Fail(ObjectIdOfClans, "create_fail", "This clan name is taken"));
        Assert.True(w.IsClosed);
        Assert.Equal(1, NoticesOf("This clan name is taken"));
        Assert.Equal(200000, MoneyManager._GetMoney());
    }

    [Fact]
    public void Deleting_the_clan_takes_eleven_presses_counting_nine_down_to_zero()
    {
        var w = Open();
        Reply("check", 4, "Owls", "owner");
        var shown = new List<string>();
        // Ten presses only count, showing 9 down to 0. The request goes out with the eleventh, so
        // a shown "0" still means one more press.
        for (int i = 0; i < 10; i++)
        {
            w._ClickDeleteClan();
            shown.Add(Message._SendText);
        }
        Assert.Equal(["9", "8", "7", "6", "5", "4", "3", "2", "1", "0"], shown);
        Assert.DoesNotContain(Sent(), s => s.Sub == ClanSub.Delete);
        Assert.False(w.IsClosed);
        w._ClickDeleteClan();
        Assert.Equal([(ClanSub.Delete, $"{{\"i\":{ObjectIdOfClans},\"p\":\"{Account}\"}}")], Sent().Where(s => s.Sub == ClanSub.Delete));
        Assert.True(w.IsClosed);
        Assert.False(w._ButtonDeleteClan!.ActiveSelf);
    }

    [Fact]
    public void The_press_count_lives_with_the_window_a_new_one_starts_at_zero()
    {
        var first = Open();
        Reply("check", 4, "Owls", "owner");
        for (int i = 0; i < 5; i++) first._ClickDeleteClan();
        first._Close();
        Host.Step();
        var second = Open();
        // The count belongs to the window, so the five presses made in the first do not bring the
        // second any closer to deleting.
        Assert.Equal(0, second.DeletePressCount);
        second._ClickDeleteClan();
        Assert.Equal("9", Message._SendText);
    }

    /// <summary>
    /// One member of each role, so one list covers every set of row buttons. Di has no last login,
    /// to see how a null is shown.
    /// </summary>
    private const string MembersReply = "{\"action\":\"members\",\"clan_id\":4,\"members\":[" +
        "{\"nickname\":\"Ann\",\"role\":\"owner\",\"last_login\":\"2026-12-27 10:00\",\"user_id\":\"p-owner\"}," +
        "{\"nickname\":\"Bo\",\"role\":\"admin\",\"last_login\":\"2026-12-26 11:00\",\"user_id\":\"p-admin\"}," +
        "{\"nickname\":\"Cy\",\"role\":\"moderator\",\"last_login\":\"2026-12-25 12:00\",\"user_id\":\"p-mod\"}," +
        "{\"nickname\":\"Di\",\"role\":\"member\",\"last_login\":null,\"user_id\":\"p-member\"}]}";

    /// <summary>
    /// Only active children count as rows, in the order in which they are listed.
    /// </summary>
    private List<CanvasMembersClanItem> Rows(CanvasCreateClan w) =>
        w._MembersContent!.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.GetComponent<CanvasMembersClanItem>()!).ToList();

    [Fact]
    public void The_members_tab_asks_for_the_own_clan_and_lists_each_member_with_the_buttons_its_role_allows()
    {
        var w = Open();
        Reply("check", 4, "Owls", "member");
        w._TabClickMembers();
        Assert.True(w._TabMembers!.ActiveSelf);
        Assert.False(w._TabMain!.ActiveSelf);
        // Here "p" holds the clan id, while in the check, create and delete requests it holds the
        // account.
        Assert.Contains((ClanSub.Members, $"{{\"i\":{ObjectIdOfClans},\"p\":4}}"), Sent());
        ReplyText(MembersReply);
        var rows = Rows(w);
        Assert.Equal(["Ann : owner : 2026-12-27 10:00", "Bo : admin : 2026-12-26 11:00", "Cy : moderator : 2026-12-25 12:00", "Di : member : "],
            rows.Select(r => r._TextName!.Value));
        Assert.Equal(["p-owner", "p-admin", "p-mod", "p-member"], rows.Select(r => r._PlayerGlobalId));
        string Buttons(CanvasMembersClanItem r) =>
            string.Join(" ", new[] { ("up", r._buttonUp), ("down", r._buttonDown), ("remove", r._ButtonDelete) }.Where(b => b.Item2!.ActiveSelf).Select(b => b.Item1));
        // The buttons follow the role of the member in the row: the owner has none, an admin
        // cannot go up, a member cannot go down and a moderator can do both.
        Assert.Equal(["", "down remove", "up down remove", "up remove"], rows.Select(Buttons));

        // a second list replaces the first
        ReplyText(MembersReply);
        // The step gives the first list's rows time to go, so that eight are not counted in place
        // of four.
        Host.Step();
        Assert.Equal(4, Rows(w).Count);
    }

    [Fact]
    public void Removing_a_member_takes_six_presses_counting_four_down_to_zero_and_names_it_by_its_public_id()
    {
        var w = Open();
        Reply("check", 4, "Owls", "owner");
        w._TabClickMembers();
        ReplyText(MembersReply);
        var row = Rows(w).Single(r => r._PlayerGlobalId == "p-member");
        var shown = new List<string>();
        // Five presses count 4 down to 0 and the sixth sends the request, half the counting that
        // deleting a clan shows.
        for (int i = 0; i < 5; i++)
        {
            row._DeleteMembers();
            shown.Add(Message._SendText);
        }
        Assert.Equal(["4", "3", "2", "1", "0"], shown);
        Assert.DoesNotContain(Sent(), s => s.Sub == ClanSub.Remove);
        row._DeleteMembers();
        // "p" is the account of the player who asks, and "s" the user_id that the members list
        // gave for the one to be removed.
        Assert.Equal([(ClanSub.Remove, $"{{\"i\":{ObjectIdOfClans},\"p\":\"{Account}\",\"s\":\"p-member\"}}")], Sent().Where(s => s.Sub == ClanSub.Remove));
        Assert.True(w.IsClosed);
    }

    /// <summary>
    /// Unlike a removal, a single press is enough, and the window closes without waiting for a
    /// reply.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Promote_and_demote_send_at_once_and_close_the_window(bool promote)
    {
        var w = Open();
        Reply("check", 4, "Owls", "owner");
        w._TabClickMembers();
        ReplyText(MembersReply);
        var row = Rows(w).Single(r => r._PlayerGlobalId == "p-mod");
        if (promote) row._Povisit(); else row._Ponizit();
        byte sub = promote ? ClanSub.Promote : ClanSub.Demote;
        Assert.Equal([(sub, $"{{\"i\":{ObjectIdOfClans},\"p\":\"{Account}\",\"s\":\"p-mod\"}}")], Sent().Where(s => s.Sub == sub));
        Assert.True(w.IsClosed);
    }

    /// <summary>
    /// An empty role stands for a player without a clan, who is refused just as a plain member is
    /// and stays on the main tab.
    /// </summary>
    [Theory]
    [InlineData("member", false)]
    [InlineData("", false)]
    [InlineData("moderator", true)]
    [InlineData("admin", true)]
    [InlineData("owner", true)]
    public void The_invite_tab_opens_only_for_roles_that_invite_and_lists_the_rooms_players(string role, bool opens)
    {
        var w = Open();
        Reply("check", role == "" ? null : 4, role == "" ? null : "Owls", role == "" ? null : role);
        // two players of the room, listed without avatars yet (between two frames)
        var registry = WebPlayersManager.instance!;
        registry.players[21] = new PlayerData();
        registry.players[34] = new PlayerData();
        w._TabClickInvite();
        Assert.Equal(opens, w._TabInvite!.ActiveSelf);
        Assert.Equal(!opens, w._TabMain!.ActiveSelf);
        var rows = w._InviteContent!.Children.Select(c => c.GameObject.GetComponent<CanvasCreateClanItem>()!).ToList();
        Assert.Equal(opens ? [21, 34] : [], rows.Select(r => r._PlayerId));
        if (!opens) return;
        // The name is not known while a player has no avatar, so the row falls back to "Unknown".
        // The row keeps the id, and the invitation below needs only that.
        Assert.All(rows, r => Assert.Equal("Unknown", r._TextName!.Value));

        rows[1]._Click();
        // In this request "p" is the invited player's number in the room, while "c" and "n" carry
        // the inviter's clan.
        Assert.Equal([(ClanSub.Invite, $"{{\"i\":{ObjectIdOfClans},\"p\":34,\"c\":4,\"n\":\"Owls\"}}")], Sent().Where(s => s.Sub == ClanSub.Invite));
        Assert.True(w.IsClosed);
    }

    /// <summary>
    /// An invitation as the server passes it on, with the clan's name and id but no role.
    /// </summary>
    private static byte[] Invitation(string clan, int clanId) =>
        ClanMessages.Reply(ObjectIdOfClans, "invite", w =>
        {
            w.WriteString("clan", clan);
            w.WriteNumber("clan_id", clanId);
        });

    [Fact]
    public void An_invitation_to_a_player_already_in_a_clan_opens_nothing_and_says_so_in_the_rooms_chat()
    {
        Kivamet._ClanIdPlayer = 9;
        Reply(Invitation("Owls", 4));
        Host.Step();
        Assert.False(CanvasInviteClan.instance);
        var chat = Assert.Single(Online.Sent(105));
        // The refusal goes out as an ordinary chat line, under the name "#" instead of a nickname.
        Assert.Equal("{\"i\":7,\"n\":\"#\",\"m\":\"Уже состоит в клане\",\"t\":\"a\",\"e\":\"\"}", Encoding.UTF8.GetString(chat, 1, chat.Length - 1));
    }

    [Fact]
    public void Accepting_an_invitation_joins_at_once_with_the_role_left_for_the_next_clan_data()
    {
        Kivamet._ClanRolePlayer = "";
        Reply(Invitation("Owls", 4));
        Host.Step();
        var invite = CanvasInviteClan.instance!;
        Assert.Equal("Owls", invite._TextClan!.Value);
        Assert.Equal(4, invite._ClanId);
        Assert.Contains(invite.GameObject, Kivamet._openedWindows);
        // a second invitation while one is open spawns no other window
        Reply(Invitation("Foxes", 5));
        Host.Step();
        // Templates are found by the search too, so they are left out before counting.
        Assert.Single(EngineObject.FindObjectsOfType<CanvasInviteClan>(), c => !c.GameObject.IsTemplate);

        invite._ClanApply();
        // Accepting is the only request: the clan window, which would send a check, was never
        // opened here.
        Assert.Equal([(ClanSub.Accept, $"{{\"i\":{ObjectIdOfClans},\"p\":\"{Account}\",\"c\":4}}")], Sent());
        // The id and name come from the invitation itself. The role stays empty, since an
        // invitation does not carry one.
        Assert.Equal((4, "Owls", ""), (Kivamet._ClanIdPlayer, Kivamet._ClanNamePlayer, Kivamet._ClanRolePlayer));
        Assert.True(invite.IsClosed);
    }

    [Fact]
    public void An_invitation_window_opened_while_in_a_clan_closes_at_once_and_declining_sends_nothing()
    {
        Kivamet._ClanIdPlayer = 2;
        var late = EngineObject.Instantiate(Resources.Load(CanvasInviteClan.PathTemplate)!).GetComponent<CanvasInviteClan>()!;
        Host.Step();
        // The window looks at the clan when it starts, so one that opens after the player has
        // joined a clan elsewhere closes within its first step.
        Assert.True(late.IsClosed);

        Kivamet._ClanIdPlayer = -1;
        Reply(Invitation("Owls", 4));
        Host.Step();
        CanvasInviteClan.instance!._ClanDenie();
        Host.Step();
        Assert.Empty(Sent());
        Assert.Equal(-1, Kivamet._ClanIdPlayer);
        Assert.Empty(Kivamet._openedWindows);
    }

    [Fact]
    public void Quit_clears_the_clan_only_while_the_window_is_open()
    {
        Kivamet._ClanIdPlayer = 4;
        Kivamet._ClanNamePlayer = "Owls";
        Kivamet._ClanRolePlayer = "member";
        // With no clan window open, this reply leaves the clan in place. The same reply further
        // down, with the window open, clears it.
        Reply(ClanMessages.Reply(ObjectIdOfClans, "quit"));
        Assert.Equal(4, Kivamet._ClanIdPlayer);

        var w = Open();
        Reply("check", 4, "Owls", "member");
        w._QuitFromClan();
        // The button goes with the request, while the clan itself stays until the reply.
        Assert.False(w._ButtonQuitClan!.ActiveSelf);
        Assert.Contains((ClanSub.Quit, $"{{\"i\":{ObjectIdOfClans},\"p\":\"{Account}\"}}"), Sent());
        Reply(ClanMessages.Reply(ObjectIdOfClans, "quit"));
        Assert.Equal((-1, "", ""), (Kivamet._ClanIdPlayer, Kivamet._ClanNamePlayer, Kivamet._ClanRolePlayer));
        Assert.True(w.IsClosed);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"clan\":\"Owls\"}")]
    [InlineData("[1,2]")]
    public void A_reply_that_is_not_an_object_with_an_action_is_warned_about_and_changes_nothing(string d)
    {
        Kivamet._ClanIdPlayer = 4;
        // Handed straight to the clan object, past the queue, so that text which is not JSON
        // reaches the parser as it is.
        ClansObject.instance!.SyncData(d);
        Assert.True(Debug.Contains(ClansObject.BadReplyWarning, LogLevel.Warning));
        Assert.Equal(4, Kivamet._ClanIdPlayer);
    }

    [Fact]
    public void Another_player_in_a_clan_closes_the_window_with_a_notice_and_escape_closes_it_too()
    {
        var w = Open();
        Reply(ClanMessages.Reply(ObjectIdOfClans, "already_in_clan"));
        Assert.True(w.IsClosed);
        Assert.Equal(1, NoticesOf(ClansObject.PlayerInClanText));

        var again = Open();
        Ui.PressKey(KeyCode.Escape);
        Host.Step();
        Assert.True(again.IsClosed);
        // Escape has to end the pause as well as close the window.
        Assert.False(Kivamet._GamePause);
    }

    [Fact]
    public void The_tab_and_information_buttons_work_by_mouse()
    {
        var w = Open();
        Reply("check", 4, "Owls", "owner");
        Ui.Click("ButtonMembers");
        Host.Step();
        Assert.True(w._TabMembers!.ActiveSelf);
        Assert.Contains(Sent(), s => s.Sub == ClanSub.Members);
        Ui.Click("ButtonMain");
        Host.Step();
        Assert.True(w._TabMain!.ActiveSelf);
        Ui.Click("ButtonInfo");
        Host.Step();
        Assert.True(w._PanelInfo!.ActiveSelf);
        // The same button opens and closes the information panel, so the second click must hide it
        // again.
        Ui.Click("ButtonInfo");
        Host.Step();
        Assert.False(w._PanelInfo!.ActiveSelf);
    }

    [Fact]
    public void Without_a_clan_object_in_the_scene_no_request_goes_out()
    {
        // Destroyed at once and not at the end of the frame, so the window already opens without a
        // clan object to address.
        EngineObject.DestroyImmediate(ClansObject.instance!.GameObject);
        // Enough to create a clan, so that a lack of money cannot be why nothing is sent.
        MoneyManager._SetMoney(100000);
        var w = Open();
        w._CreateClan();
        // Covers the check that normally follows opening as well as the creation.
        Assert.Empty(Sent());
    }
}

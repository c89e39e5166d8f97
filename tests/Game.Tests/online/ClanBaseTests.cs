/*
 * Exercises the clan base: slots where members build objects from ingredients, posts that remove
 * them, and the polling that fetches the contents. The tests play the server: they read the
 * outgoing requests of kind 10 through Requests and hand in replies with SyncData or _GetData107.
 * Building and removing each take two stages, as the window only sends a request and the slot
 * changes when the reply comes. The player's clan and role are static and set in the constructor.
 * Removal also needs a recent WebManager.Ping, so tests refresh it before pressing.
 */
using System.Text;
using Engine;
using Game.Tests.Items;
using Protocol;

namespace Game.Tests.Online;

public class ClanBaseTests : OnlineWindowTest
{
    private const int Clan = 4;
    private readonly ClansObjectBase _base;

    /// <summary>
    /// The clan id is set before the base is built and stepped, because a later change of it makes
    /// the base empty its slots and ask again.
    /// </summary>
    public ClanBaseTests() : base(null)
    {
        Kivamet._ClanIdPlayer = Clan;
        Kivamet._ClanRolePlayer = "admin";
        new GameObject("WebManagers").AddComponent<WebObjectsManager>();
        _base = ClanBaseTemplates.BuildBase(new Vector3(0f, 0f, 0f));
        Host.Step();
    }

    private static BuildObject Slot(int index) => ObjectId.GetObjectById(ClanBaseCity.SlotId(index))!.GetComponent<BuildObject>()!;

    /// <summary>
    /// Finds the removal post through the slot it serves; Single throws if a slot has no post or
    /// more than one.
    /// </summary>
    private static ClansObjectModDestroy Post(int index) =>
        EngineObject.FindObjectsOfType<ClansObjectModDestroy>().Single(p => p._BuildObject == Slot(index));

    /// <summary>
    /// Turns each message into its request number, a space and the JSON. The bytes 10, 1 and then
    /// the text become "1 {...}", so a test can tell requests apart by the first character: 1 asks
    /// for the contents, 2 builds, 5 removes.
    /// </summary>
    private List<string> Requests() =>
        Online.Sent(10).Select(m => m[1] + " " + Encoding.UTF8.GetString(m, 2, m.Length - 2)).ToList();

    /// <summary>
    /// The server's reply listing objects by slot. The action matters as much as the list:
    /// "base_build" settles a build the player asked for, while "base_objects" only states what
    /// stands there.
    /// </summary>
    private static string Placing(string action, params (int Slot, string Name)[] objects) =>
        ClanBaseMessages.ObjectsText(action, objects.Select(o => new BaseObject(ClanBaseCity.SlotId(o.Slot), o.Name, "")), "2026#12#27#12#0#0");

    private static string Deleting(int slot) =>
        $"{{\"action\":\"base_delete\",\"objectid\":{ClanBaseCity.SlotId(slot)},\"serverTime\":\"2026#12#27#12#0#0\"}}";

    /// <summary>
    /// The recipe takes three acids and one of each other item, so the default is exactly enough, 2
    /// falls short and 4 leaves one over.
    /// </summary>
    private static void GiveIngredients(int acids = 3)
    {
        BackPackService._AddItem("dmAcid", acids, true, 10000);
        BackPackService._AddItem("dmAccumulatorBreak", 1, true, 10000);
        BackPackService._AddItem("electrical_tape", 1, true, 10000);
        BackPackService._AddItem("conductive_wire", 1, true, 10000);
    }

    /// <summary>
    /// Makes the server look as if it had just been heard, which the removal post and each press in
    /// its window require.
    /// </summary>
    private static void Fresh() => WebManager.Ping = Time.UtcNow;

    /// <summary>
    /// A slot opens its window only after a hold, so 1.1 s must pass between the action and the
    /// check.
    /// </summary>
    private CanvasClansObject OpenBuild(int slot)
    {
        Slot(slot)._Action();
        Host.RunFor(1.1f);
        Assert.True(CanvasClansObject.instance, "the build window did not open after the hold");
        Host.Step();
        return CanvasClansObject.instance!;
    }

    // builds through the window: the bar fills over the recipe's 5 s, then request 2 goes out
    private void Build(int slot)
    {
        var window = OpenBuild(slot);
        Ui.Click("ButtonBuild");
        Assert.True(window._ProgressPanel!.ActiveSelf);
        Host.RunFor(2.5f);
        // 2.5 s of the 5 s should fill half the bar; the range allows for frame steps. The
        // remaining 2.5 s fit into the 3 s limit below.
        Assert.InRange(window._ProgressImage!.FillAmount, 0.45f, 0.55f);
        Assert.True(Host.RunUntil(() => window.IsClosed, 3f));
    }

    [Fact]
    public void The_base_asks_every_3_s_until_a_reply_comes_and_again_after_a_build_until_the_next_reply()
    {
        // Nothing at 2.8 s and one request at 3.2 s pin the interval to 3 s, and show that the
        // first request waits for a full interval too.
        Host.RunFor(2.8f);
        Assert.Empty(Requests());
        Host.RunFor(0.4f);
        // The key before the clan id is the Cyrillic letter, which looks just like the Latin c.
        // Typed in Latin, this comparison fails.
        Assert.Equal(new[] { $"1 {{\"i\":7100,\"с\":{Clan}}}" }, Requests());
        Host.RunFor(3f);
        Assert.Equal(2, Requests().Count);

        // This reply takes the whole way in, as a message of kind 107, so it needs a moment to
        // reach the base. Later replies are handed to SyncData directly and act at once.
        WebManager._GetData107(RoomActionMessages.ObjectSync(ClanBaseCity.BaseId, w => w.WriteRawValue(Placing("base_objects"))));
        Host.RunFor(0.1f);
        Assert.True(_base.DataGet);
        Host.RunFor(9f);
        // Three more requests would fit into these 9 s if the base were still polling.
        Assert.Equal(2, Requests().Count);

        GiveIngredients();
        Build(1);
        var afterBuild = Requests();
        Assert.Equal($"2 {{\"i\":7100,\"с\":{Clan},\"n\":\"dmAccumulator\",\"e\":{ClanBaseCity.SlotId(1)}}}", afterBuild[^1]);
        Host.RunFor(3.1f);
        // The build request has set the polling going again, so the newest request asks for the
        // contents.
        Assert.Equal("1", Requests()[^1][..1]);
        int asked = Requests().Count;
        _base.SyncData(Placing("base_build", (1, "dmAccumulator")));
        Host.RunFor(7f);
        Assert.Equal(asked, Requests().Count);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_change_of_the_players_clan_empties_the_slots_and_asks_for_the_base_again(int newClan)
    {
        Host.RunFor(3.2f);
        _base.SyncData(Placing("base_objects", (1, "dmAccumulator"), (2, "dmAccumulator")));
        // The reply has ended the polling, so the count taken next is a steady baseline.
        Host.RunFor(4f);
        int asked = Requests().Count;
        Assert.False(Slot(1).IsEmpty);

        // left, removed, or in another clan now: the old clan's objects go
        Kivamet._ClanIdPlayer = newClan;
        Host.Step();
        Assert.True(Slot(1).IsEmpty && Slot(2).IsEmpty);
        Assert.False(Slot(1).placeObject);
        // Just one interval fits into 3.1 s, hence one new request. It goes out even with -1, the
        // id of a player without a clan.
        Host.RunFor(3.1f);
        Assert.Equal(asked + 1, Requests().Count);
        Assert.Equal($"1 {{\"i\":7100,\"с\":{newClan}}}", Requests()[^1]);
        // the new clan's reply fills its own slots and ends the polling
        _base.SyncData(Placing("base_objects", (3, "dmAccumulator")));
        Host.RunFor(6.2f);
        Assert.Equal(asked + 1, Requests().Count);
        Assert.True(Slot(1).IsEmpty);
        Assert.False(Slot(3).IsEmpty);
    }

    [Fact]
    public void Every_request_carries_the_clan_id_under_the_cyrillic_key_as_the_two_bytes_d1_81()
    {
        // The quotes and the colon are part of the pattern, so the bytes match only where the
        // letter stands as a key.
        byte[] cyrillic = [(byte)'"', 0xD1, 0x81, (byte)'"', (byte)':'];
        foreach (var m in new[]
        {
            ClanBaseMessages.ContentsRequest(7100, Clan), ClanBaseMessages.BuildRequest(7100, Clan, "dmAccumulator", 7101),
            ClanBaseMessages.RemoveRequest(7100, Clan, 7101),
        })
        {
            Assert.Equal(10, m[0]);
            Assert.True(m.AsSpan().IndexOf(cyrillic) > 0);
            Assert.True(WireJson.TryParseObject(WireJson.Body(m, true), out var body));
            // a reader that looks for the Latin c finds no clan id
            Assert.False(body.TryGetProperty("c", out _));
            Assert.Equal(Clan, body.GetProperty("\u0441").GetInt32());
        }
    }

    /// <summary>
    /// Follows one build from request to reply. The backpack must not change until the server
    /// confirms this very slot, since the build can still be refused.
    /// </summary>
    [Fact]
    public void The_ingredients_stay_after_the_build_request_and_leave_only_with_the_reply_that_places_that_slot()
    {
        GiveIngredients(acids: 4);
        Build(0);
        Assert.Equal("dmAcidx4 dmAccumulatorBreakx1 electrical_tapex1 conductive_wirex1", Backpack());
        // The slot keeps a list of what it will take, one entry for each of the four ingredients,
        // and empties it once they are paid.
        Assert.Equal(4, Slot(0).deleteBuildObjects.Count);

        // another slot's object and a removal elsewhere take nothing
        _base.SyncData(Placing("base_build", (3, "dmAccumulator")));
        _base.SyncData(Deleting(3));
        Assert.Equal("dmAcidx4 dmAccumulatorBreakx1 electrical_tapex1 conductive_wirex1", Backpack());

        _base.SyncData(Placing("base_build", (0, "dmAccumulator")));
        Host.Step();
        Assert.Equal("dmAcidx1", Backpack());
        Assert.Empty(Slot(0).deleteBuildObjects);
        var slot = Slot(0);
        Assert.True(slot.placeObject);
        Assert.Equal(ClanBaseCity.SlotId(0), slot.placeObject!.GetComponent<BuildObjectChildren>()!._id);
        Assert.True(slot.placeObject.GetComponent<ClanBaseObjectInterfe>());
        Assert.Equal(slot.Transform.Position, slot.placeObject.Transform.Position);
        // The slot's own mesh and collider go off while an object stands in it; a removal turns
        // them on again.
        Assert.False(slot._MeshRenderer!.Enabled);
        Assert.False(slot._BoxCollider!.Enabled);

        // the same slot listed again by the next contents reply takes nothing more
        _base.SyncData(Placing("base_objects", (0, "dmAccumulator")));
        Assert.Equal("dmAcidx1", Backpack());
    }

    [Fact]
    public void A_build_refused_because_a_clanmate_filled_the_slot_first_keeps_the_ingredients()
    {
        GiveIngredients();
        var window = OpenBuild(2);
        Ui.Click("ButtonBuild");
        // while the bar fills, another member's object lands in the slot
        Host.RunFor(1f);
        // Neither reply may take ingredients: this one comes before the player's own request has
        // gone out, and the later one only lists the contents.
        _base.SyncData(Placing("base_build", (2, "dmAccumulator")));
        Assert.True(Host.RunUntil(() => window.IsClosed, 5f));
        // the server refuses the second build; its contents reply lists the slot as it stands
        _base.SyncData(Placing("base_objects", (2, "dmAccumulator")));
        Assert.Equal("dmAcidx3 dmAccumulatorBreakx1 electrical_tapex1 conductive_wirex1", Backpack());
    }

    [Fact]
    public void Missing_ingredients_show_in_red_and_the_build_button_says_not_enough_ingredients()
    {
        // Two acids against the three needed, so only the first count in the row turns red.
        GiveIngredients(acids: 2);
        var window = OpenBuild(1);
        var row = window.GetComponentsInChildren<CanvasClansObjectItem>().Single();
        Assert.Equal("dmAccumulator", row.NameItemCraftString);
        var cells = row.Content!.Transform.Children.Select(c => c.GetComponent<CanvasClansObjectItemItem>()!).ToList();
        Assert.Equal(new[] { "3", "1", "1", "1" }, cells.Select(c => c.Count!.Value));
        var red = new Color(1f, 0f, 0f, 1f);
        Assert.Equal(new[] { true, false, false, false }, cells.Select(c => c.Count!.Color == red));

        Ui.Click("ButtonBuild");
        Host.Step();
        Assert.Equal(1, Notices(CanvasClansObjectItem.TextNotEnough));
        Assert.False(window._ProgressPanel!.ActiveSelf);
        // Longer than the 5 s a build takes, so a build begun in spite of the notice would have
        // sent its request by now.
        Host.RunFor(6f);
        Assert.DoesNotContain(Requests(), r => r.StartsWith('2'));
    }

    [Fact]
    public void Without_a_connection_id_a_slot_does_nothing()
    {
        WebManager.playerId = -1;
        Slot(0)._Action();
        // Longer than the hold that normally opens the window, so its absence means the slot
        // refused and is not merely slow.
        Host.RunFor(1.5f);
        Assert.False(CanvasClansObject.instance);
    }

    [Fact]
    public void A_remover_needs_ten_counted_presses_and_a_press_without_a_recent_server_message_does_not_count()
    {
        _base.SyncData(Placing("base_objects", (5, "dmAccumulator")));
        Fresh();
        Post(5)._Action();
        Host.RunFor(1.1f);
        var window = CanvasClansModDestroy.instance!;
        Assert.True(window);
        Assert.Equal(ClanBaseCity.SlotId(5), window._ObjectIdDelete);

        var shown = new List<string>();
        for (int press = 1; press <= 9; press++)
        {
            // Refreshed before every press, so that none is lost to an old server time however
            // long the loop takes.
            Fresh();
            window._DeleteObjects();
            shown.Add(Message._SendText);
        }
        // After press n the notice shows 10 - n: the first gives (9 / 0), the ninth (1 / 0). The
        // tenth counted press sends request 5.
        Assert.Equal(Enumerable.Range(1, 9).Select(n => $"{KivametTranslateConts.Get(163)}({10 - n} / 0)"), shown);
        Assert.DoesNotContain(Requests(), r => r.StartsWith('5'));

        // the server silent for over a second: the press is lost, with the notice
        WebManager.Ping = Time.UtcNow.AddSeconds(-2);
        window._DeleteObjects();
        // The lost press leaves the counter at 1 and does not reset it, so one more good press is
        // enough.
        Assert.Equal(1, window.PressesLeft);
        Assert.Equal(1, Notices(181));

        Fresh();
        window._DeleteObjects();
        Assert.Equal($"5 {{\"i\":7100,\"с\":{Clan},\"e\":{ClanBaseCity.SlotId(5)}}}", Requests()[^1]);
        Assert.True(window.IsClosed);

        // The window closed when the request was sent, but the object goes only with the server's
        // reply.
        _base.SyncData(Deleting(5));
        Assert.False(Slot(5).placeObject);
        Assert.True(Slot(5)._MeshRenderer!.Enabled);
        Assert.True(Slot(5)._BoxCollider!.Enabled);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.E)]
    [InlineData(KeyCode.Q)]
    public void Releasing_escape_e_or_q_closes_the_removal_window_without_removing(KeyCode key)
    {
        Fresh();
        Post(1)._Action();
        Host.RunFor(1.1f);
        var window = CanvasClansModDestroy.instance!;
        // An open window pauses the game and stands in the list of opened windows. Closing has to
        // undo both, or the game would stay paused.
        Assert.True(Kivamet._GamePause);
        InputFeed.Tap(key);
        Host.RunFrames(3);
        Assert.True(window.IsClosed);
        Assert.False(Kivamet._GamePause);
        Assert.Empty(Kivamet._openedWindows);
        Assert.DoesNotContain(Requests(), r => r.StartsWith('5'));
    }

    /// <summary>
    /// A plain member is refused with notice 194, and a silent server refuses anyone with 181. The
    /// last row shows that silence is reported first when both apply.
    /// </summary>
    [Theory]
    [InlineData("member", true, 194)]
    [InlineData("admin", false, 181)]
    [InlineData("member", false, 181)]
    public void The_removal_post_refuses_a_member_and_anyone_while_the_server_is_silent(string role, bool heard, int notice)
    {
        Kivamet._ClanRolePlayer = role;
        WebManager.Ping = heard ? Time.UtcNow : Time.UtcNow.AddSeconds(-2);
        Post(0)._Action();
        Host.Step();
        Assert.Equal(1, Notices(notice));
        // The refusal comes before the hold begins, so there is no timer canvas.
        Assert.False(Post(0)._CanvasActionWithTimer);
        Host.RunFor(1.5f);
        Assert.False(CanvasClansModDestroy.instance);
    }

    /// <summary>
    /// The fields are year, month, day, hour, minute and second. Five or seven fields, month 13 and
    /// an empty text each leave the earlier time in place.
    /// </summary>
    [Theory]
    [InlineData("2025#7#1#12#0#30", true)]
    [InlineData("2025#7#1#12#0", false)]
    [InlineData("2025#7#1#12#0#30#1", false)]
    [InlineData("2025#13#1#12#0#30", false)]
    [InlineData("", false)]
    public void Only_a_server_time_of_six_fields_becomes_the_sessions_server_time(string text, bool taken)
    {
        var before = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        WebManager.serverTime = before;
        _base.SyncData($"{{\"action\":\"base_objects\",\"objects\":[],\"serverTime\":\"{text}\"}}");
        Assert.Equal(taken ? new DateTime(2025, 7, 1, 12, 0, 30, DateTimeKind.Utc) : before, WebManager.serverTime);
        if (taken) Assert.InRange((Time.UtcNow - WebManager.clientReceivedTime).TotalSeconds, 0, 1);
    }

    [Fact]
    public void An_object_the_base_does_not_know_hides_the_slot_and_places_nothing_and_other_actions_are_ignored()
    {
        // "update_success" is handled like a contents reply, so slot 1 is hidden although "tank"
        // gives no object to place. The unknown action further down leaves slot 2 untouched.
        _base.SyncData(Placing("update_success", (1, "tank")));
        Assert.False(Slot(1).placeObject);
        Assert.False(Slot(1)._MeshRenderer!.Enabled);
        Assert.False(Slot(1)._BoxCollider!.Enabled);

        _base.SyncData(Placing("base_rebuild", (2, "dmAccumulator")));
        _base.SyncData("not json");
        Assert.True(Slot(2)._MeshRenderer!.Enabled);
        Assert.False(Slot(2).placeObject);
    }
}

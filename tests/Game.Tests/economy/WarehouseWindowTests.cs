/*
 * Exercises the warehouse window, which moves items between the backpack and a server-held store
 * through a saved transaction record. Storing takes the items and writes the record in one go,
 * then sends the request about three seconds later; withdrawing writes a record and adds items
 * only when the server delivers them. Replies are fed in as raw bytes, requests are read back from
 * the capture, and the saved file is checked directly. Restart stands for a crash, so that
 * recovery from the file alone can be followed. A finishing reply or a delivery with the record's
 * uid clears it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Game.Tests.Items;
using Game.Tests.Online;
using Protocol;

namespace Game.Tests.Economy;

public class WarehouseWindowTests : OnlineWindowTest
{
    private const string Account = "and_keeper";

    public WarehouseWindowTests() : base(Account) { }

    private CanvasKeshWarehouse Open()
    {
        var w = EngineObject.Instantiate(Resources.Load(CanvasKeshWarehouse.PathWindow)!).GetComponent<CanvasKeshWarehouse>()!;
        Host.Step();
        return w;
    }

    /// <summary>A window showing its lists: the sync answered with these entries.</summary>
    private CanvasKeshWarehouse OpenListed(params WarehouseEntry[] entries)
    {
        var w = Open();
        // Answers without waiting for the window's own request, which goes out only about three
        // seconds after opening. The lists appear as soon as the reply is handled.
        Reply(WarehouseMessages.CheckReply(entries));
        Host.Step();
        Assert.True(w._PanelObject!.ActiveSelf);
        return w;
    }

    private void Fresh() => WebManager.Ping = Time.UtcNow;

    /// <summary>
    /// Adds an entry of its own with a given entry id, so tests can set up exact stacks and wear.
    /// </summary>
    private static void Put(string id, int count, int entryId, int wear = 10000) => BackPackService._AddExactItem(id, count, entryId, wear);

    private static void Reply(byte[] m) => WebManager._GetData15(m);

    /// <summary>
    /// Reads the record from the stored file, not from memory, since only what is on disk survives
    /// a crash.
    /// </summary>
    private static string Record() => RawStore().GetString(PendingTransaction.ObjectKey, "");

    private static void SaveRecord(string record)
    {
        using (SPlayerPrefs.BeginChanges()) PendingTransaction.Write(PendingTransaction.ObjectKey, record);
    }

    /// <summary>
    /// Byte 0 of a request is the type 15, byte 1 its sub type, and the JSON starts at byte 2.
    /// Earlier requests stay in the list, also across Restart.
    /// </summary>
    private List<(byte Sub, JsonElement Body)> Sent() =>
        Online.Sent(15).Select(m => (m[1], JsonDocument.Parse(Encoding.UTF8.GetString(m, 2, m.Length - 2)).RootElement)).ToList();

    /// <summary>
    /// Skips destroyed and inactive children, since a replaced row can remain under its parent for
    /// a while and the template is hidden there too.
    /// </summary>
    private static List<T> Rows<T>(Transform? content) where T : CanvasKeshWarehouseRow =>
        content!.Children.Where(c => c && !c.GameObject.IsDestroyed && c.GameObject.ActiveSelf)
            .Select(c => c.GameObject.GetComponent<T>()!).ToList();

    private static T Row<T>(Transform? content, string item) where T : CanvasKeshWarehouseRow =>
        Rows<T>(content).Single(r => r._objectName == item);

    /// <summary>A new process: statics back to their start, the backpack and the wallet read again from the file.</summary>
    private void Restart()
    {
        // The windows go first, and a frame runs, so that none is left working on the old statics.
        // The backpack and money are then emptied before loading, which means that whatever a test
        // finds afterwards came from the file.
        foreach (var w in EngineObject.FindObjectsOfType<CanvasKeshWarehouse>()) EngineObject.Destroy(w.GameObject);
        Host.Step();
        CanvasKeshWarehouse._ResetStatics();
        Kivamet._BackPack = new List<BackPacks>();
        Kivamet._Money = 0;
        SPlayerPrefs._ResetStatics();
        LoadSaveClass._LoadData();
    }

    /// <summary>
    /// Selects the row first and types the count afterwards. The returned uid belongs to this
    /// transaction only if the store was accepted; tests that expect a refusal ignore it.
    /// </summary>
    private string Store(CanvasKeshWarehouse w, string item, int count)
    {
        Fresh();
        var row = Row<CanvasKeshWarehouseBackPackItem>(w.contentBackPack, item);
        row._Click(row.GameObject);
        w.InputFieldSend!.Text = count.ToString(CultureInfo.InvariantCulture);
        w._SendObject();
        return CanvasKeshWarehouse.uid;
    }

    /// <summary>
    /// The order matters: clicking a warehouse row writes 1 into the field, so a count typed before
    /// the click would be lost.
    /// </summary>
    private string Withdraw(CanvasKeshWarehouse w, string item, int count)
    {
        Fresh();
        var row = Row<CanvasKeshWarehouseWarehouse>(w.contentWarehouse, item);
        row._Click(row.GameObject);
        w.InputFieldGet!.Text = count.ToString(CultureInfo.InvariantCulture);
        w._GetObject();
        return CanvasKeshWarehouse.uid;
    }

    /// <summary>
    /// A full record has seven parts: server, uid, entry id, item, count, wear and type, each
    /// followed by #. The running server is 1, so "2#" marks a foreign record. A full record of
    /// type "swap" matches neither request and sends nothing, not even the sync.
    /// </summary>
    [Theory]
    // nothing to restore: the window syncs
    [InlineData("", new[] { BankSub.WarehouseSync }, false)]
    [InlineData("1#and_keeper_1_x#0#", new[] { BankSub.WarehouseSync }, false)]
    // this server's record of fewer than seven parts is no record
    [InlineData("1#and_keeper_1_x#0#apple#3#", new[] { BankSub.WarehouseSync }, false)]
    // this server's full record is sent again with its own values, and no sync
    [InlineData("1#and_keeper_1_x#0#apple#3#9000#store#", new[] { BankSub.Store }, false)]
    [InlineData("1#and_keeper_1_x#17#apple#2#9000#withdraw#", new[] { BankSub.WarehouseWithdraw }, false)]
    [InlineData("1#and_keeper_1_x#17#apple#2#9000#swap#", new byte[0], false)]
    // another server's, whatever its length: the delete panel, and the sync still runs
    [InlineData("2#and_keeper_1_x#0#apple#", new[] { BankSub.WarehouseSync }, true)]
    [InlineData("2#and_keeper_1_x#0#apple#3#9000#store#", new[] { BankSub.WarehouseSync }, true)]
    public void Opening_restores_a_saved_record_by_its_server_and_length(string stored, byte[] sent, bool deletePanel)
    {
        SaveRecord(stored);
        var w = Open();
        Assert.Equal(deletePanel, w._PanelDelete!.ActiveSelf);
        // Brackets the delay: no request by 2.8 s, and the expected one by 3.2 s.
        Host.RunFor(2.8f);
        Assert.Empty(Sent());
        Host.RunFor(0.4f);
        var all = Sent();
        Assert.Equal(sent, all.Select(s => s.Sub));
        // Only a resent transaction has a body to compare. Every value must come from the record,
        // uid included, as the backpack and the lists are empty here.
        if (sent is [BankSub.Store or BankSub.WarehouseWithdraw])
        {
            var parts = stored.Split('#');
            Assert.Equal($"{{\"user_id\":\"{Account}\",\"uid\":\"{parts[1]}\",\"id\":{parts[2]},\"name\":\"apple\",\"count\":{parts[4]},\"lifes\":9000,\"type\":\"{parts[6]}\"}}",
                all[0].Body.GetRawText());
        }
        Assert.Equal(deletePanel ? 1 : 0, NoticesOf("You have an unfinished transaction on the server:2"));
    }

    [Fact]
    public void A_store_takes_the_items_at_once_in_one_write_with_its_record_and_sends_those_values_three_seconds_later()
    {
        Put("apple", 3, 40, 8200);
        Put("dmAcid", 2, 41);
        var w = OpenListed();
        Assert.Equal(new[] { "apple", "dmAcid" }, Rows<CanvasKeshWarehouseBackPackItem>(w.contentBackPack).Select(r => r._objectName));

        // five asked of an entry of three: three go, and the entry with them
        string uid = Store(w, "apple", 5);
        // The uid is the account, 17 digits and five letters or digits, joined by underscores.
        Assert.Matches("^and_keeper_[0-9]{17}_[A-Za-z0-9]{5}$", uid);
        Assert.Equal("dmAcidx2", Backpack());
        Assert.Equal($"1#{uid}#0#apple#3#8200#store#", Record());
        // The file must already lack the apples while it holds the record. If one were saved
        // without the other, a crash in between could lose the items or leave them in both places.
        Assert.DoesNotContain("apple", RawStore().GetString("_BackPack", ""));
        Assert.Equal(new[] { "dmAcid" }, Rows<CanvasKeshWarehouseBackPackItem>(w.contentBackPack).Select(r => r._objectName));
        Assert.False(w._PanelObject!.ActiveSelf);

        // a reply in the wait changes nothing of what goes out
        Reply(WarehouseMessages.CheckReply(new[] { new WarehouseEntry(9, "ak47", 1, 100) }));
        // Changes the shared selection during the wait as well. The request must use the values
        // fixed when the store was accepted, or it would send an ak47 in place of the apples.
        CanvasKeshWarehouse.nameObject = "ak47";
        Host.RunFor(3.2f);
        var store = Assert.Single(Sent(), s => s.Sub == BankSub.Store);
        Assert.Equal($"{{\"user_id\":\"{Account}\",\"uid\":\"{uid}\",\"id\":0,\"name\":\"apple\",\"count\":3,\"lifes\":8200,\"type\":\"store\"}}",
            store.Body.GetRawText());
    }

    /// <summary>
    /// The check is "more than twenty", so a warehouse holding exactly 20 entries still takes one
    /// more. At 21 the store is refused with a notice, and neither the backpack nor the record
    /// changes.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void A_store_is_refused_only_once_the_warehouse_holds_more_than_twenty_entries(int held, bool accepted)
    {
        Put("apple", 2, 40);
        var w = OpenListed(Enumerable.Range(1, held).Select(i => new WarehouseEntry(i, "dmAcid", 1, 10000)).ToArray());
        Store(w, "apple", 1);
        Assert.Equal(accepted, Record() != "");
        Assert.Equal(accepted ? "applex1" : "applex2", Backpack());
        Assert.Equal(accepted ? 0 : 1, Notices(189));
    }

    /// <summary>
    /// Only the upper end is held: 50 becomes 7, the size of the entry, while -2 stays as typed.
    /// Text that is no number becomes 0.
    /// </summary>
    [Theory]
    [InlineData("50", "7")]
    [InlineData("7", "7")]
    [InlineData("3", "3")]
    [InlineData("-2", "-2")]
    [InlineData("x", "0")]
    public void The_withdraw_field_is_held_to_the_chosen_entry_and_leaves_the_store_field_alone(string typed, string after)
    {
        Put("apple", 4, 40);
        var w = OpenListed(new WarehouseEntry(5, "dmAcid", 7, 10000));
        w.InputFieldGet!.Text = "50";
        // With no row chosen there is no entry to measure against, so the typed 50 stays.
        w.HandleInputGet("50");
        Assert.Equal("50", w.InputFieldGet.Text);

        var row = Row<CanvasKeshWarehouseWarehouse>(w.contentWarehouse, "dmAcid");
        row._Click(row.GameObject);
        Assert.Equal("1", w.InputFieldGet.Text);
        Assert.True(w._IcoWarehouse!.GameObject.ActiveSelf);
        Assert.Equal("0", w.InputFieldSend!.Text);
        w.InputFieldGet.Text = typed;
        w.HandleInputGet(typed);
        Assert.Equal(after, w.InputFieldGet.Text);
        Assert.Equal("0", w.InputFieldSend.Text);
    }

    /// <summary>
    /// Wear runs up to 10000, and dividing by 100 drops the rest: 9999 shows 99%, and 50 shows 0%
    /// although some is left.
    /// </summary>
    [Theory]
    [InlineData(10000, "100%")]
    [InlineData(9999, "99%")]
    [InlineData(50, "0%")]
    [InlineData(0, "0%")]
    public void Wear_shows_as_a_truncated_percentage(int lifes, string shown) =>
        Assert.Equal(shown, CanvasKeshWarehouse.WearText(lifes));

    [Fact]
    public void Empty_entries_are_not_listed_and_an_entry_without_an_id_is_listed_but_never_withdrawn()
    {
        // Entry id 0 means the entry has none yet. Listing it must hand out a positive id and
        // write it back to the backpack entry, so that row and entry match.
        BackPackService._AddExactItem("apple", 2, 0, 10000);
        var w = OpenListed(new WarehouseEntry(3, "dmAcid", 0, 10000), new WarehouseEntry(0, "key_blue", 2, 6000),
            new WarehouseEntry(4, "no_such_item", 1, 10000));
        // Of the three entries one has a count of 0 and one an unknown item, so only key_blue gets
        // a row, even though its id is 0.
        var rows = Rows<CanvasKeshWarehouseWarehouse>(w.contentWarehouse);
        Assert.Equal(new[] { "key_blue" }, rows.Select(r => r._objectName));
        Assert.Equal("60%", rows[0]._LifesText!.Value);
        Assert.Equal("2", rows[0]._CountAllText!.Value);

        // a backpack entry gets an id of the backpack's own; the server's entry keeps none
        var mine = Row<CanvasKeshWarehouseBackPackItem>(w.contentBackPack, "apple");
        Assert.True(mine._objectID > 0);
        Assert.Equal(mine._objectID, Kivamet._BackPack![0]._IdObjects);
        Withdraw(w, "key_blue", 1);
        Assert.Equal("", Record());
        // Waits past the sending delay, because a check made at once would pass even if a request
        // were on its way.
        Host.RunFor(3.2f);
        Assert.DoesNotContain(Sent(), s => s.Sub == BankSub.WarehouseWithdraw);
    }

    [Fact]
    public void A_store_cut_short_by_a_crash_is_sent_again_after_the_restart_and_loses_nothing()
    {
        Put("apple", 3, 40);
        var w = OpenListed();
        string uid = Store(w, "apple", 2);
        // the game dies before the request went out
        Restart();
        // The two stored apples are already gone from the file, so the record is now the only
        // trace of them. That is why it has to survive the restart.
        Assert.Equal("applex1", Backpack());
        Assert.Equal($"1#{uid}#0#apple#2#10000#store#", Record());

        w = Open();
        Host.RunFor(3.2f);
        var again = Assert.Single(Sent(), s => s.Sub == BankSub.Store);
        // The resend keeps the first uid. With a new one, the finishing reply for the old
        // transaction would no longer match the record.
        Assert.Equal(uid, again.Body.GetProperty("uid").GetString());
        Assert.Equal(2, again.Body.GetProperty("count").GetInt32());

        // a finishing reply for some other transaction leaves it; its own clears it
        Reply(WarehouseMessages.SuccessReply(Account + "_20261227000000000_other"));
        Host.Step();
        Assert.NotEqual("", Record());
        Reply(WarehouseMessages.SuccessReply(uid));
        Host.Step();
        Assert.Equal("", Record());
        Assert.Contains(Sent(), s => s.Sub == BankSub.WarehouseAckFinished && s.Body.GetProperty("uid").GetString() == uid);
        Assert.Equal("applex1", Backpack());
        // Once its transaction is finished the window returns to its normal course and asks for
        // the lists again, after the usual delay.
        Host.RunFor(3.2f);
        Assert.Contains(Sent(), s => s.Sub == BankSub.WarehouseSync);
    }

    [Fact]
    public void A_refused_store_arriving_with_its_returned_items_in_one_frame_returns_them_once_and_frees_the_record()
    {
        Put("apple", 3, 40);
        var w = OpenListed();
        string uid = Store(w, "apple", 2);
        Assert.Equal("applex1", Backpack());
        // the warehouse was full on the server: its success and the items back come together
        Reply(WarehouseMessages.SuccessReply(uid));
        Reply(WarehouseMessages.AddObjectReply(uid + "_r", "apple", 2, 10000));
        // Both replies are handled before this frame runs, so neither may undo or hide the other's
        // effect.
        Host.Step();
        Assert.Equal("", Record());
        // The returned apples form a second entry and are not merged into the one left behind.
        // They came under their own uid, so each of the two messages gets its own kind of
        // acknowledgement.
        Assert.Equal("applex1 applex2", Backpack());
        Assert.Contains(Sent(), s => s.Sub == BankSub.WarehouseAckFinished && s.Body.GetProperty("uid").GetString() == uid);
        Assert.Contains(Sent(), s => s.Sub == BankSub.WarehouseAckDelivery && s.Body.GetProperty("uid").GetString() == uid + "_r");
    }

    [Fact]
    public void A_withdrawal_across_restarts_brings_its_items_once_saved_before_each_acknowledgement()
    {
        var w = OpenListed(new WarehouseEntry(17, "dmAcid", 5, 7000));
        // Nine are asked of an entry of five, so the record holds 5. Nothing joins the backpack
        // yet; the items come only with the delivery.
        string uid = Withdraw(w, "dmAcid", 9);
        Assert.Equal($"1#{uid}#17#dmAcid#5#7000#withdraw#", Record());
        Assert.Equal("", Backpack());
        Restart();

        w = Open();
        Host.RunFor(3.2f);
        var sent = Assert.Single(Sent(), s => s.Sub == BankSub.WarehouseWithdraw);
        Assert.Equal(uid, sent.Body.GetProperty("uid").GetString());
        Assert.Equal(17, sent.Body.GetProperty("id").GetInt32());

        Reply(WarehouseMessages.AddObjectReply(uid, "dmAcid", 5, 7000));
        // on disk before the acknowledgement goes: the items, and no record to send again
        Assert.Contains("dmAcid:5:7000:", RawStore().GetString("_BackPack", ""));
        // The delivery carries the withdrawal's uid and thereby closes the record. If the record
        // outlived the saved items, the next opening would ask for them a second time.
        Assert.Equal("", Record());
        Host.Step();

        // the acknowledgement was lost: the server hands the same delivery out again after a restart
        Restart();
        Reply(WarehouseMessages.AddObjectReply(uid, "dmAcid", 5, 7000));
        // The repeated delivery is recognised by its uid and adds nothing, or the backpack would
        // show a second entry of five. It is acknowledged all the same.
        Assert.Equal("dmAcidx5", Backpack());
        Assert.Equal(3, Sent().Count(s => s.Sub == BankSub.WarehouseAckDelivery && s.Body.GetProperty("uid").GetString() == uid));
    }

    [Fact]
    public void Handed_out_items_join_the_backpack_as_an_entry_of_their_own_with_their_wear()
    {
        // The same item is already held, which makes merging possible. It must not happen, as the
        // delivered units have a wear of 4100 and the held ones 10000.
        Put("dmAcid", 2, 40);
        Reply(WarehouseMessages.AddObjectReply(Account + "_20261227000000000_d0001", "dmAcid", 3, 4100));
        Assert.Equal("dmAcidx2 dmAcidx3", Backpack());
        Assert.Equal(4100, Kivamet._BackPack![1]._Lifes);
        Assert.Single(Sent(), s => s.Sub == BankSub.WarehouseAckDelivery);
    }

    /// <summary>
    /// Refuses a count below 1, wear outside 0 to 10000, and names that are no item, including one
    /// shaped like a path. The acknowledgement still goes out for each.
    /// </summary>
    [Theory]
    [InlineData("dmAcid", 0, 10000)]
    [InlineData("dmAcid", -4, 10000)]
    [InlineData("dmAcid", 1, 10001)]
    [InlineData("dmAcid", 1, -1)]
    [InlineData("../dmAcid", 1, 10000)]
    // the form of an item id, but no item of this build
    [InlineData("dmAcidd", 1, 10000)]
    [InlineData("Objects", 1, 10000)]
    public void A_malformed_delivery_adds_nothing_but_is_acknowledged(string item, long count, long lifes)
    {
        Reply(WarehouseMessages.AddObjectReply(Account + "_20261227000000000_bad01", item, count, lifes));
        Assert.Equal("", Backpack());
        Assert.Single(Sent(), s => s.Sub == BankSub.WarehouseAckDelivery);
    }

    /// <summary>
    /// The report is answered, but it does not prove that the store is done. The record stays for a
    /// later resend, and the lists stay hidden while the transaction is open.
    /// </summary>
    [Fact]
    public void An_unfinished_store_the_server_reports_is_acknowledged_and_its_record_kept()
    {
        Put("apple", 3, 40);
        var w = OpenListed();
        string uid = Store(w, "apple", 1);
        string record = Record();
        Reply(WarehouseReplies.Pending("store", uid));
        Host.Step();
        Assert.Equal(record, Record());
        Assert.Contains(Sent(), s => s.Sub == BankSub.WarehouseAckFinished && s.Body.GetProperty("uid").GetString() == uid);
        Assert.False(w._PanelObject!.ActiveSelf);
    }

    [Fact]
    public void Another_servers_record_blocks_a_new_store_until_it_is_deleted()
    {
        // A full record whose server part is 2, so the length alone would make it fit for
        // resending.
        string old = $"2#{Account}_20261227120000000_Qq111#0#apple#1#10000#store#";
        SaveRecord(old);
        Put("apple", 3, 40);
        var w = OpenListed();
        Store(w, "apple", 1);
        Assert.Equal("applex3", Backpack());
        Assert.Equal(old, Record());
        // Even a finishing reply with exactly this uid leaves the record alone, because it belongs
        // to another server. Only the delete button removes it, and that closes the window too.
        Reply(WarehouseMessages.SuccessReply($"{Account}_20261227120000000_Qq111"));
        Host.Step();
        Assert.Equal(old, Record());

        Ui.Click("ButtonDelete");
        Host.RunFor(0.2f);
        Assert.Equal("", Record());
        Assert.False(CanvasKeshWarehouse.instance);
    }

    [Fact]
    public void Without_a_fresh_connection_or_a_chosen_row_nothing_leaves_the_backpack()
    {
        Put("apple", 3, 40);
        var w = OpenListed();
        // The conditions are tried one by one: first a fresh connection without a row, then a row
        // without a fresh connection, and last both together with a bad count.
        Fresh();
        w.InputFieldSend!.Text = "1";
        w._SendObject();
        var row = Row<CanvasKeshWarehouseBackPackItem>(w.contentBackPack, "apple");
        row._Click(row.GameObject);
        WebManager.Ping = DateTime.MinValue;
        w._SendObject();
        Assert.Equal(1, Notices(181));
        foreach (var bad in new[] { "0", "-3", "abc" })
        {
            // Refreshes the connection for each value, so that the count is the only thing left
            // that can stop the store.
            Fresh();
            w.InputFieldSend.Text = bad;
            w._SendObject();
        }
        Assert.Equal("applex3", Backpack());
        Assert.Equal("", Record());
    }
}

/// <summary>The server's report of an unfinished warehouse transaction.</summary>
internal static class WarehouseReplies
{
    /// <summary>
    /// The leading character has code 15 and takes one byte in UTF-8, which makes it the message
    /// type. Unlike the captured requests, the JSON follows at once with no sub type byte. The uid
    /// and type are inserted without escaping.
    /// </summary>
    public static byte[] Pending(string type, string uid) =>
        Encoding.UTF8.GetBytes("\u000f" + $"{{\"a\":\"w_transaction_check\",\"f\":true,\"v\":0,\"u\":\"{uid}\",\"t\":\"{type}\",\"items\":[]}}");
}

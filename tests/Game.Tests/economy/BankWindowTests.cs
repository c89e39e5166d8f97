/*
 * Runs the bank window's deposits and withdrawals against hand-fed server replies, checking that
 * money is neither lost nor credited twice. An operation saves a pending record, waits about three
 * seconds and then goes out as a message of type 15; a later reply finishes it or credits a
 * payout, and the game acknowledges that. Replies enter through WebManager._GetData15, and the
 * messages sent are read back from Online. MoneyManager gives the wallet in memory and RawStore
 * what was saved, so a restart is played by resetting statics and loading the wallet from the
 * store.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Game.Tests.Items;
using Game.Tests.Online;
using Protocol;

namespace Game.Tests.Economy;

public class BankWindowTests : OnlineWindowTest
{
    /// <summary>
    /// Begins the uid of each operation made here, so the uids written by hand below are built from
    /// it as well.
    /// </summary>
    private const string Account = "and_banker";

    public BankWindowTests() : base(Account) { }

    /// <summary>
    /// Creates the window straight from its template and steps once so that it can start. A test
    /// that needs a leftover record must write it before this call.
    /// </summary>
    private CanvasKeshBank Open()
    {
        var w = EngineObject.Instantiate(Resources.Load(CanvasKeshBank.PathWindow)!).GetComponent<CanvasKeshBank>()!;
        Host.Step();
        return w;
    }

    /// <summary>
    /// An operation with an old Ping is refused with notice 181, so this runs right before each one
    /// that should get past the connection check.
    /// </summary>
    private void Fresh() => WebManager.Ping = Time.UtcNow;

    /// <summary>
    /// Hands the message to the game's handler with no network between. A payout is credited and
    /// saved within the call, while a success or error is finished by the window in a later frame,
    /// so tests run the host for a moment after those.
    /// </summary>
    private static void Reply(byte[] m) => WebManager._GetData15(m);

    /// <summary>
    /// Reads the saved record, not the window's statics. An empty string means that no operation is
    /// pending.
    /// </summary>
    private static string Record() => RawStore().GetString(PendingTransaction.MoneyKey, "");

    /// <summary>
    /// Byte 1 of a message is its sub-command and the bytes from index 2 on are UTF-8 JSON. The
    /// list covers everything sent since the test began, so counts taken from it add up.
    /// </summary>
    private List<(byte Sub, JsonElement Body)> Bank() =>
        Online.Sent(15).Select(m => (m[1], JsonDocument.Parse(Encoding.UTF8.GetString(m, 2, m.Length - 2)).RootElement)).ToList();

    /// <summary>
    /// Fills the field directly, without the typing handler that lowers an amount. The returned uid
    /// belongs to this deposit only if it was accepted; after a refusal it must not be used.
    /// </summary>
    private string Deposit(CanvasKeshBank w, int amount)
    {
        Fresh();
        w.InputFieldSend!.Text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        w._SendMoney();
        return CanvasKeshBank.uid;
    }

    /// <summary>
    /// The closing # counts: "1#u#5#" splits into "1", "u", "5" and an empty part, which makes
    /// four, while "1#u#" gives three.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("1#u#", false)]
    [InlineData("1#u#5#", true)]
    [InlineData("2#A_1_x#250#deposit#", true)]
    public void A_record_of_fewer_than_four_parts_is_no_record(string stored, bool isRecord)
    {
        SPlayerPrefs.SetString(PendingTransaction.MoneyKey, stored);
        Assert.Equal(isRecord, PendingTransaction.Read(PendingTransaction.MoneyKey) != null);
        Assert.Equal("1#A_1_x#250#deposit#", PendingTransaction.Encode("1", "A_1_x", "250", "deposit"));
    }

    [Fact]
    public void A_deposit_pays_at_once_in_one_write_with_its_record_and_is_sent_three_seconds_later_with_those_values()
    {
        MoneyManager._SetMoney(1000);
        var w = Open();
        string uid = Deposit(w, 250);
        Assert.Matches("^and_banker_[0-9]{17}_[A-Za-z0-9]{5}$", uid);
        Assert.Equal(750, MoneyManager._GetMoney());
        Assert.Equal($"1#{uid}#250#deposit#", Record());
        // The saved wallet must already be down to 750 while the saved record names the 250. If
        // only one of the two were on disk, a crash would lose the deposit or leave it unpaid.
        Assert.Equal(750, RawStore().GetInt("_Money", -1));

        // a stray reply in the wait changes neither the statics nor what goes out
        Reply(BankMessages.CheckReply(5, pending: true, uid: "and_banker_other", type: "deposit"));
        CanvasKeshBank.KeshBankState = 2;
        // A little more than the three-second delay, so the deposit is out by now. Its body must
        // still carry the uid and the 250 fixed when it was made.
        Host.RunFor(3.2f);
        var sent = Bank().Where(b => b.Sub == BankSub.Deposit).ToList();
        var only = Assert.Single(sent);
        Assert.Equal($"{{\"user_id\":\"{Account}\",\"uid\":\"{uid}\",\"money\":250,\"type\":\"deposit\"}}", only.Body.GetRawText());
    }

    [Fact]
    public void The_wallet_on_screen_follows_a_deposit_and_a_payout()
    {
        MoneyManager._SetMoney(1000);
        var seen = new List<int>();
        // Reads the wallet inside the event, so the list also proves that the event comes after
        // the change: 1000 - 250 = 750, then 750 + 40 = 790, with one event for each.
        EventManager.StartListening("changeMoney", _ => seen.Add(MoneyManager._GetMoney()));
        var w = Open();
        Deposit(w, 250);
        Reply(BankMessages.AddMoneyReply(Account + "_20261227120000000_pay01", 40));
        Host.RunFor(0.2f);
        Assert.Equal(new[] { 750, 790 }, seen);
    }

    [Fact]
    public void Only_the_pending_records_own_uid_finishes_it()
    {
        MoneyManager._SetMoney(300);
        var w = Open();
        string uid = Deposit(w, 100);
        // A success for some older operation must leave the pending record alone, or the running
        // deposit would lose its only trace.
        Reply(BankMessages.SuccessReply(Account + "_20200101000000000_old01"));
        Host.RunFor(0.2f);
        Assert.Equal($"1#{uid}#100#deposit#", Record());

        Reply(BankMessages.SuccessReply(uid));
        Host.RunFor(0.2f);
        Assert.Equal("", Record());
        Assert.Contains(Bank(), b => b.Sub == BankSub.AckFinished && b.Body.GetProperty("uid").GetString() == uid);
        // Once the record is finished the window asks for the balance after its delay. The answer
        // opens the panel with 100 in the bank and 300 - 100 = 200 in the wallet.
        Host.RunFor(3.2f);
        Assert.Contains(Bank(), b => b.Sub == BankSub.Sync);
        Reply(BankMessages.CheckReply(100));
        Host.RunFor(0.1f);
        Assert.True(w._PanelObject!.ActiveSelf);
        Assert.Equal("100", w._MoneyBank!.Value);
        Assert.Equal("200", w._MoneyPlayer!.Value);
    }

    [Fact]
    public void A_record_left_by_a_crash_is_sent_again_on_the_next_opening_and_its_payout_is_credited_once()
    {
        string uid = Account + "_20261227120000000_AbC12";
        // The change scope covers only this write. The record has to be there before Open, as the
        // window looks for it when it starts.
        using (SPlayerPrefs.BeginChanges()) PendingTransaction.Write(PendingTransaction.MoneyKey, $"1#{uid}#40#withdraw#");
        MoneyManager._SetMoney(10);
        var w = Open();
        Host.RunFor(3.2f);
        var sent = Bank();
        // The leftover withdrawal goes out in place of the usual sync, with its old uid, so the
        // server can recognise it as the same operation.
        Assert.Equal(new[] { BankSub.Withdraw }, sent.Select(b => b.Sub));
        Assert.Equal(uid, sent[0].Body.GetProperty("uid").GetString());
        Assert.Equal(40, sent[0].Body.GetProperty("money").GetInt32());

        // the payout comes, then again after a restart of the game: one credit, saved before each ack
        Reply(BankMessages.AddMoneyReply(uid, 40));
        Assert.Equal(50, RawStore().GetInt("_Money", -1));
        Assert.Equal("", Record());
        w._Close();
        Host.RunFor(0.2f);
        // Plays the restart: memory takes the saved wallet and the window's statics are cleared.
        // Only what is in the store can now tell that this uid was already credited.
        Kivamet._Money = RawStore().GetInt("_Money", -1);
        CanvasKeshBank._ResetStatics();
        Reply(BankMessages.AddMoneyReply(uid, 40));
        Assert.Equal(50, MoneyManager._GetMoney());
        // The repeat is acknowledged too, though it credits nothing; without that the server would
        // go on sending it.
        Assert.Equal(2, Bank().Count(b => b.Sub == BankSub.AckDelivery && b.Body.GetProperty("uid").GetString() == uid));
    }

    [Fact]
    public void A_refused_deposit_arriving_with_its_refund_in_one_frame_is_refunded_once_and_frees_the_record()
    {
        MoneyManager._SetMoney(300);
        var w = Open();
        string uid = Deposit(w, 120);
        Assert.Equal(180, MoneyManager._GetMoney());
        // the server answers a refusal and its refund together; both are read before the window's next frame
        Reply(BankMessages.ErrorReply(uid));
        // The refund has a uid of its own, the deposit's with "_r" added. So two acknowledgements
        // are due: one that the deposit is finished, one that the refund was delivered. The wallet
        // goes 300, 180, 300.
        Reply(BankMessages.AddMoneyReply(uid + "_r", 120));
        Host.RunFor(0.2f);
        Assert.Equal(300, MoneyManager._GetMoney());
        Assert.Equal("", Record());
        Assert.Contains(Bank(), b => b.Sub == BankSub.AckFinished && b.Body.GetProperty("uid").GetString() == uid);
        Assert.Contains(Bank(), b => b.Sub == BankSub.AckDelivery && b.Body.GetProperty("uid").GetString() == uid + "_r");

        // a new deposit is taken at once, not refused as if the old one were still pending
        Host.RunFor(3.2f);
        // The window needs a balance before it takes the next operation. The deposit of 50 then
        // leaves 300 - 50 = 250.
        Reply(BankMessages.CheckReply(0));
        Host.RunFor(0.1f);
        string next = Deposit(w, 50);
        Assert.Equal(250, MoneyManager._GetMoney());
        Assert.Equal($"1#{next}#50#deposit#", Record());
    }

    [Fact]
    public void A_payout_whose_save_fails_is_not_acknowledged_and_its_resend_credits_it_once_when_the_save_is_written()
    {
        // The callback below captures this variable, so the test can make saves fail and work
        // again while the store stays in use.
        bool diskFull = false;
        SPlayerPrefs._ResetStatics();
        // The options are set after the reset and before the first write. The exception comes once
        // the temporary file is written, so the save breaks off and the stored wallet keeps its
        // old value.
        SPlayerPrefs.StoreOptions = new SecureStoreOptions
        {
            Iterations = 1000,
            AfterTempWritten = _ => { if (diskFull) throw new IOException("no space left on device"); },
        };
        MoneyManager._SetMoney(10);
        Open();
        Host.RunFor(3.2f);
        Reply(BankMessages.CheckReply(100));
        Host.Step();
        // the player withdraws 40
        Fresh();
        Ui.Click("InputFieldGet");
        Ui.Type("40");
        Ui.Click("ButtonGet");
        Host.RunFor(3.2f);
        string uid = Bank().Single(b => b.Sub == BankSub.Withdraw).Body.GetProperty("uid").GetString()!;

        diskFull = true;
        Reply(BankMessages.AddMoneyReply(uid, 40));
        Host.RunFor(0.2f);
        // An acknowledgement now would let the server forget a payout that the disk does not hold,
        // and a crash would then lose the 40.
        Assert.DoesNotContain(Bank(), b => b.Sub == BankSub.AckDelivery);
        Assert.Equal(10, RawStore().GetInt("_Money", -1));

        // the server sends it again on the next sync; now the save is written and acknowledged, the credit made once
        diskFull = false;
        Reply(BankMessages.AddMoneyReply(uid, 40));
        Host.RunFor(0.2f);
        // Two replies but one credit: 10 + 40 = 50, in memory as well as in the store.
        Assert.Equal(50, MoneyManager._GetMoney());
        Assert.Equal(50, RawStore().GetInt("_Money", -1));
        Assert.Contains(Bank(), b => b.Sub == BankSub.AckDelivery && b.Body.GetProperty("uid").GetString() == uid);
    }

    [Fact]
    public void A_payout_replayed_after_300_later_ones_and_a_restart_credits_nothing_until_its_server_reports_none_pending()
    {
        MoneyManager._SetMoney(0);
        string first = Account + "_20261227120000000_first";
        Reply(BankMessages.AddMoneyReply(first, 7));
        // Each uid is distinct and keeps the usual shape: i = 7 gives the digits 20261227120001007
        // and the ending n0007. So many later payouts would push the first one out of a short list
        // of recent uids.
        for (int i = 0; i < 300; i++) Reply(BankMessages.AddMoneyReply($"{Account}_20261227120001{i:D3}_n{i:D4}", 1));
        Reply(BankMessages.AddMoneyReply(first, 7));
        // 7 for the first payout and 300 times 1; the repeat adds nothing.
        Assert.Equal(307, MoneyManager._GetMoney());

        // a restart: the store and the wallet read back from disk
        SPlayerPrefs._ResetStatics();
        CanvasKeshBank._ResetStatics();
        Kivamet._Money = RawStore().GetInt("_Money", -1);
        Reply(BankMessages.AddMoneyReply(first, 7));
        Assert.Equal(307, MoneyManager._GetMoney());
        // Each delivery is acknowledged, repeats included: 1 + 300 + 1 before the restart and 1
        // after it.
        Assert.Equal(303, Bank().Count(b => b.Sub == BankSub.AckDelivery));

        // items handed out here and money paid out by server 2 are not the bank of server 1's to forget
        string items = Account + "_20261227120002000_items";
        string other = Account + "_20261227120003000_other";
        Reply(WarehouseMessages.AddObjectReply(items, "dmAcid", 1, 10000));
        SetupWeb._ServerSelect = "2";
        Reply(BankMessages.AddMoneyReply(other, 5));
        SetupWeb._ServerSelect = "1";
        // server 1 holds no payout any more: none it sent can come again
        Reply(BankMessages.CheckReply(100));
        string applied = RawStore().GetString(PendingTransaction.AppliedKey, "");
        // An entry reads server|kind|uid, with o for items and m for money. The bank's balance
        // reply, with nothing pending, removes only the money entries of the selected server; the
        // items entry waits for the warehouse's own empty reply below.
        Assert.Equal(new[] { "1|o|" + items, "2|m|" + other }, applied.Split('#'));
        Reply(WarehouseMessages.CheckReply([]));
        Assert.Equal("2|m|" + other, RawStore().GetString(PendingTransaction.AppliedKey, ""));
    }

    /// <summary>
    /// Neither zero nor a negative amount may touch the wallet, so -500 does not take money away.
    /// The acknowledgement still goes out, so that the server can drop the payout.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-500)]
    public void A_payout_of_no_money_is_ignored_but_acknowledged(long m)
    {
        MoneyManager._SetMoney(100);
        Reply(BankMessages.AddMoneyReply(Account + "_20261227120000000_zzzzz", m));
        Assert.Equal(100, MoneyManager._GetMoney());
        Assert.Single(Bank(), b => b.Sub == BankSub.AckDelivery);
    }

    [Fact]
    public void Another_servers_record_is_offered_for_deletion_and_blocks_a_new_operation_until_deleted()
    {
        // The leading 2 names the server the record belongs to, while the game is on another one.
        string old = $"2#{Account}_20261227120000000_Qq111#70#deposit#";
        using (SPlayerPrefs.BeginChanges()) PendingTransaction.Write(PendingTransaction.MoneyKey, old);
        MoneyManager._SetMoney(500);
        var w = Open();
        Assert.True(w._PanelDelete!.ActiveSelf);
        Assert.Equal("You have an unfinished transaction on the server: 2", w._PanelDeleteText!.Value);
        Host.RunFor(3.2f);
        // Only the balance is asked for. The old deposit must not be sent to a server that did not
        // take part in it.
        Assert.Equal(new[] { BankSub.Sync }, Bank().Select(b => b.Sub));

        // There is one place for a pending money record, so a new deposit would overwrite the old
        // one. It is refused and the wallet stays at 500.
        Deposit(w, 100);
        Assert.Equal(500, MoneyManager._GetMoney());
        Assert.Equal(old, Record());
        // a success for that transaction arriving here does not clear it either
        Reply(BankMessages.SuccessReply($"{Account}_20261227120000000_Qq111"));
        Host.RunFor(0.2f);
        Assert.Equal(old, Record());

        Ui.Click("ButtonDelete");
        Host.RunFor(0.2f);
        Assert.Equal("", Record());
        Assert.Null(CanvasKeshBank.instance);
    }

    [Fact]
    public void Without_a_fresh_connection_or_with_a_bad_amount_nothing_is_paid()
    {
        MoneyManager._SetMoney(100);
        var w = Open();
        WebManager.Ping = DateTime.MinValue;
        w.InputFieldSend!.Text = "50";
        w._SendMoney();
        Assert.Equal(1, Notices(181));
        // Zero, a negative amount, one coin more than the wallet holds and no number at all. Ping
        // is renewed each time so that the refusal comes from the amount, and setting Text
        // directly leaves the check to _SendMoney.
        foreach (var bad in new[] { "0", "-5", "101", "abc" })
        {
            Fresh();
            w.InputFieldSend.Text = bad;
            w._SendMoney();
        }
        Assert.Equal(100, MoneyManager._GetMoney());
        Assert.Equal("", Record());
        // The typing handler corrects instead of refusing: 250 comes down to the 100 in the
        // wallet, and text that is no number becomes 0.
        w.HandleInputSend("250");
        Assert.Equal("100", w.InputFieldSend.Text);
        w.HandleInputSend("x");
        Assert.Equal("0", w.InputFieldSend.Text);
    }

    /// <summary>Clicks a field, types into it as the keyboard does and ends the edit with Enter.</summary>
    private void TypeInto(string field, string text)
    {
        // Each stage gets its own frame: the field must have the focus before the characters come,
        // and must hold them before Enter ends the edit.
        Ui.Click(field);
        Host.Step();
        InputFeed.Type(text);
        Host.Step();
        InputFeed.Tap(KeyCode.Return);
        Host.Step();
    }

    [Theory]
    // wallet, bank, the field typed into, what is typed, what the field then holds, the notice (none: "")
    [InlineData(100, 0, "InputFieldSend", "40", "040", "")]
    [InlineData(0, 0, "InputFieldSend", "40", "0", "coins")]
    [InlineData(100, 0, "InputFieldSend", "250", "100", "coins")]
    [InlineData(0, 70, "InputFieldGet", "30", "030", "")]
    [InlineData(0, 70, "InputFieldGet", "90", "70", "bank")]
    public void An_amount_typed_into_a_field_takes_and_one_over_what_there_is_says_why_it_came_down(
        int wallet, int bank, string field, string typed, string held, string why)
    {
        MoneyManager._SetMoney(wallet);
        var w = Open();
        // The window has to know the bank's balance first, since that is the limit for a
        // withdrawal.
        Reply(BankMessages.CheckReply(bank));
        Host.Step();
        TypeInto(field, typed);
        // The characters are added after the 0 already there, so 40 reads "040" when it is
        // allowed. An amount over the limit is replaced by the limit: 250 becomes "100".
        Assert.Equal(held, Ui.Element(field).GetComponent<InputField>()!.Text);
        // Both notices are counted in each case, so a notice about the wrong side fails as well.
        Assert.Equal(why == "coins" ? 1 : 0, Notices(CanvasKeshBank.NoCoinsText));
        Assert.Equal(why == "bank" ? 1 : 0, Notices(CanvasKeshBank.NoBankMoneyText));
    }

    [Fact]
    public void The_buttons_refusals_say_why_and_a_typed_deposit_goes_out()
    {
        MoneyManager._SetMoney(100);
        Open();
        Reply(BankMessages.CheckReply(0));
        Host.Step();
        Fresh();
        // an empty bank: nothing to withdraw
        Ui.Click("ButtonGet");
        Host.Step();
        Assert.Equal(1, Notices(CanvasKeshBank.NoBankMoneyText));
        // the field holds 0: an amount is needed
        Ui.Click("ButtonSend");
        Host.Step();
        Assert.Equal(1, NoticesOf(OwnTexts.Get("BankAmount")));
        Assert.DoesNotContain(Bank(), m => m.Sub == BankSub.Deposit);

        TypeInto("InputFieldSend", "40");
        Ui.Click("ButtonSend");
        Host.RunFor(CanvasKeshBank.SendDelay + 0.1f);
        var deposit = Assert.Single(Bank(), m => m.Sub == BankSub.Deposit);
        // The field holds "040", but the message carries the number 40, and the wallet is left
        // with 100 - 40 = 60.
        Assert.Equal(40, deposit.Body.GetProperty("money").GetInt32());
        Assert.Equal(60, MoneyManager._GetMoney());
    }
}

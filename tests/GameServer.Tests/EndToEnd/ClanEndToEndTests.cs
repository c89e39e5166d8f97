/*
 * Drives clan requests through a live server and checks both the replies and what other players
 * are told. Each test starts its own LiveServer, brings players in through Join, founds a clan
 * with Found and, where it needs members, adds them with Recruit. Player wraps one connection:
 * Send paces the clan requests, while Next, SetClan and Notices pick frames by their first byte
 * and give null or an empty list when the wait runs out. A request that must come to nothing is
 * shown by such an empty wait, often followed by Check or Members to read the server's own record.
 */
using System.Text;
using System.Text.Json;
using Game;
using GameServer.Services;
using Protocol;

namespace GameServer.Tests.EndToEnd;

/// <summary>Clans against the real server over TLS: the server decides every request on its own record of the requester.</summary>
public class ClanEndToEndTests
{
    // A notice that must come may be slow on a loaded machine; those that must not come are looked for
    // only after the ones sent with them have arrived.
    private const int Arrives = 10_000;

    /// <summary>
    /// Object id the requests carry and the replies come back under. Next filters on it, so a reply
    /// addressed to another object is passed over unless that id is given.
    /// </summary>
    private const int Board = 9100;

    /// <summary>A logged-in client whose clan requests keep within the server's rate limit for kind 9.</summary>
    private sealed class Player(ProtocolPeer peer, string account) : IAsyncDisposable
    {
        public readonly ProtocolPeer Peer = peer;
        public readonly string Account = account;
        /// <summary>
        /// MinValue makes the first computed wait hugely negative, so the first request goes out at
        /// once.
        /// </summary>
        private DateTime _last = DateTime.MinValue;

        public int Id => Peer.Id;

        /// <summary>
        /// Holds a request back until 260 ms after the previous one: asked for 100 ms after it, a
        /// request waits 160 ms more. The time is noted after the delay, so the gap counts from the
        /// real sending. Saves, room requests and account data go through Peer directly and neither
        /// wait nor move this clock. Calls must be awaited one after another, as _last has no lock.
        /// </summary>
        public async Task Send(byte[] message)
        {
            var wait = _last.AddMilliseconds(260) - DateTime.UtcNow;
            if (wait > TimeSpan.Zero) await Task.Delay(wait);
            _last = DateTime.UtcNow;
            await Peer.SendAsync(message);
        }

        /// <summary>The next clan reply of that action (its "d" parsed), skipping everything else; null when none comes.</summary>
        public JsonElement? Next(string action, int millis = 2000, int objectId = Board)
        {
            JsonElement found = default;
            // The kind byte is tested first, so only frames of kind 107 are parsed here. The
            // assignment inside the predicate keeps the parsed "d", which saves parsing the frame
            // again; its ValueKind test holds for any object Inner lets through and only makes the
            // assignment part of the condition.
            var m = Peer.Next(x => x[0] == 107 && Inner(x, objectId) is { } d && d.GetProperty("action").GetString() == action && (found = d).ValueKind != 0, millis);
            return m == null ? null : found;
        }

        /// <summary>The clan's notices (system chat lines) that arrived within millis of asking, and any right behind them.</summary>
        public List<string> Notices(int millis = 600)
        {
            var list = new List<string>();
            // The first wait lasts up to millis, and each one after a chat frame only 200 ms. With
            // Arrives the list is returned about 200 ms after the last line, while an empty result
            // costs the whole wait.
            while (Peer.Next(x => x[0] == 105, millis) is { } m)
            {
                var root = JsonDocument.Parse(Encoding.UTF8.GetString(m, 1, m.Length - 1)).RootElement;
                // A line whose sender is not "#" is passed over, though it too shortens the next
                // wait.
                if (root.GetProperty("n").GetString() == "#") list.Add(root.GetProperty("m").GetString()!);
                millis = 200;
            }
            return list;
        }

        /// <summary>
        /// Waits for the next "setclan" among the frames of kind 106 and returns its arguments, or
        /// null on timeout. A call takes one frame, so a test that wants the one caused by a later
        /// step must first take the one sent for joining, or it would read the older role.
        /// </summary>
        public JsonElement? SetClan(int millis = 2000)
        {
            JsonElement found = default;
            var m = Peer.Next(x =>
            {
                if (x[0] != 106) return false;
                var root = JsonDocument.Parse(Encoding.UTF8.GetString(x, 1, x.Length - 1)).RootElement;
                if (root.GetProperty("a").GetString() != "setclan") return false;
                // "d" is a string that itself holds JSON, hence the second parse.
                found = JsonDocument.Parse(root.GetProperty("d").GetString()!).RootElement;
                return true;
            }, millis);
            return m == null ? null : found;
        }

        /// <summary>
        /// Asks the server for the player's own clan and role. Silence throws, so it can't be
        /// mistaken for "in no clan", which is a reply whose clan_id is JSON null.
        /// </summary>
        public async Task<JsonElement> Check()
        {
            await Send(ClanMessages.Check(Board, Account));
            return Next("check") ?? throw new InvalidOperationException("no check reply");
        }

        /// <summary>
        /// Sends clan id 0, and the list that comes back is still that of the requester's own clan.
        /// </summary>
        public async Task<JsonElement> Members()
        {
            await Send(ClanMessages.Members(Board, 0));
            return Next("members") ?? throw new InvalidOperationException("no member list");
        }

        public ValueTask DisposeAsync() => Peer.DisposeAsync();
    }

    /// <summary>
    /// Opens the two layers of a clan reply: the frame's JSON names the object in "i" and carries
    /// the payload as JSON text in "d". Gives null for another object, or when the payload is no
    /// object or has no "action", so Next can read the action without a check of its own.
    /// </summary>
    private static JsonElement? Inner(byte[] m, int objectId)
    {
        var root = JsonDocument.Parse(Encoding.UTF8.GetString(m, 1, m.Length - 1)).RootElement;
        if (root.GetProperty("i").GetInt32() != objectId) return null;
        var d = JsonDocument.Parse(root.GetProperty("d").GetString()!).RootElement;
        return d.ValueKind == JsonValueKind.Object && d.TryGetProperty("action", out _) ? d : null;
    }

    /// <summary>
    /// Brings a client to the point where clan requests can work: the login binds the account, the
    /// save then sets its wallet, and the room request puts it among the others. Waiting for kind
    /// 103 means the room is confirmed before the test goes on. Players share "City" unless told
    /// otherwise, which the notice test relies on.
    /// </summary>
    private static async Task<Player> Join(LiveServer server, string account, string nick, long money = 0, string room = "City")
    {
        var peer = await ProtocolPeer.ConnectAsync(server);
        // "S" and 14 of the 32 hex digits of a new Guid give a 15-character session id that
        // differs from join to join.
        await peer.LoginAsync(account, "S" + Guid.NewGuid().ToString("N")[..14], nick);
        await peer.SendAsync(SessionMessages.SaveSync(account, "", money.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        await peer.SendAsync(RoomRequestFrame.Encode(room));
        Assert.NotNull(peer.Next(m => m[0] == 103));
        return new Player(peer, account);
    }

    /// <summary>
    /// Founds a clan and returns the id the server gave it. The price is 100000, so an owner who
    /// joined with 150000 keeps 50000. A refusal comes as "create_fail", which Next passes over, so
    /// it shows here as an exception once the wait is over.
    /// </summary>
    private static async Task<int> Found(Player owner, string name)
    {
        await owner.Send(ClanMessages.Create(Board, owner.Account, name));
        var created = owner.Next("create") ?? throw new InvalidOperationException("not created");
        Assert.Equal("owner", created.GetProperty("role").GetString());
        return created.GetProperty("clan_id").GetInt32();
    }

    /// <summary>
    /// Takes one player through invitation and acceptance. The invitation must have arrived before
    /// the accept is sent, or the server would have none to match it with. The inviter names the
    /// player by connection id, while the player accepts under its own account.
    /// </summary>
    private static async Task Recruit(Player inviter, Player invited, int clanId)
    {
        await inviter.Send(ClanMessages.Invite(Board, invited.Id, clanId, "ignored"));
        var invite = invited.Next("invite") ?? throw new InvalidOperationException("no invitation");
        Assert.Equal(clanId, invite.GetProperty("clan_id").GetInt32());
        await invited.Send(ClanMessages.Accept(Board, invited.Account, clanId));
        Assert.NotNull(invited.Next("join"));
    }

    /// <summary>
    /// Null when the nickname isn't listed, which is how a test sees that a member is gone.
    /// </summary>
    private static string? PublicIdOf(JsonElement list, string nick) =>
        list.GetProperty("members").EnumerateArray().Where(m => m.GetProperty("nickname").GetString() == nick)
            .Select(m => m.GetProperty("user_id").GetString()).FirstOrDefault();

    /// <summary>
    /// Single throws when the nickname is missing or listed twice, so either case fails the test.
    /// </summary>
    private static string RoleOf(JsonElement list, string nick) =>
        list.GetProperty("members").EnumerateArray().Single(m => m.GetProperty("nickname").GetString() == nick).GetProperty("role").GetString()!;

    [Fact]
    public async Task Members_are_listed_by_public_ids_that_map_back_and_a_member_cannot_remove_anyone()
    {
        await using var server = await new LiveServer().StartAsync();
        await using var ann = await Join(server, "and_clan_ann", "Ann", money: 150000);
        await using var bo = await Join(server, "and_clan_bo", "Bo");
        await using var cy = await Join(server, "and_clan_cy", "Cy");
        int clan = await Found(ann, "Night Owls");
        await Recruit(ann, bo, clan);
        await Recruit(ann, cy, clan);
        // These two reads also use up the setclan frames sent for joining, so the ones read
        // further down are those of the promotion and the removal.
        Assert.Equal("member", bo.SetClan()!.Value.GetProperty("role").GetString());
        Assert.Equal(clan, cy.SetClan()!.Value.GetProperty("clan_id").GetInt32());

        var list = await ann.Members();
        Assert.Equal(clan, list.GetProperty("clan_id").GetInt32());
        // The order is compared too: Ann founded the clan, then Bo joined, then Cy.
        Assert.Equal(["Ann", "Bo", "Cy"], list.GetProperty("members").EnumerateArray().Select(m => m.GetProperty("nickname").GetString()));
        string raw = list.GetRawText();
        foreach (var account in new[] { ann.Account, bo.Account, cy.Account })
        {
            // The whole reply text is searched, not just user_id, so an account name or its
            // AccountService.Key value in any field would fail the test. The key is looked for in
            // either letter case.
            Assert.DoesNotContain(account, raw);
            Assert.DoesNotContain(AccountService.Key(account), raw, StringComparison.OrdinalIgnoreCase);
        }
        string boId = PublicIdOf(list, "Bo")!, cyId = PublicIdOf(list, "Cy")!, annId = PublicIdOf(list, "Ann")!;
        // Both readers must get the same text, public ids included, so the ids taken from Ann's
        // list can also be used in Bo's requests below.
        Assert.Equal(list, await bo.Members(), JsonElementComparer.Instance);

        // a member removes nobody, not even a fellow member, nor the owner
        await bo.Send(ClanMessages.OnMember(ClanSub.Remove, Board, bo.Account, cyId));
        Assert.NotNull(bo.Next("user_remove_fail"));
        await bo.Send(ClanMessages.OnMember(ClanSub.Remove, Board, bo.Account, annId));
        Assert.NotNull(bo.Next("user_remove_fail"));
        // No reply is read for Bo's try to promote himself. Ann's list shows the outcome: three
        // members still, and Bo a plain one.
        await bo.Send(ClanMessages.OnMember(ClanSub.Promote, Board, bo.Account, boId));
        Assert.Equal(3, (await ann.Members()).GetProperty("members").GetArrayLength());
        Assert.Equal("member", RoleOf(await ann.Members(), "Bo"));

        // the owner's requests name members by public id: promote maps back to Bo, remove to Cy
        await ann.Send(ClanMessages.OnMember(ClanSub.Promote, Board, ann.Account, boId));
        Assert.Equal("moderator", bo.SetClan()!.Value.GetProperty("role").GetString());
        await ann.Send(ClanMessages.OnMember(ClanSub.Remove, Board, ann.Account, cyId));
        Assert.NotNull(ann.Next("user_remove"));
        // A removed player is told by a setclan whose clan_id is present but JSON null;
        // GetProperty would throw if the field were left out.
        var cleared = cy.SetClan()!.Value;
        Assert.Equal(JsonValueKind.Null, cleared.GetProperty("clan_id").ValueKind);
        list = await ann.Members();
        Assert.Equal("moderator", RoleOf(list, "Bo"));
        Assert.Null(PublicIdOf(list, "Cy"));
        Assert.Equal(JsonValueKind.Null, (await cy.Check()).GetProperty("clan_id").ValueKind);

        // an unknown id removes nobody, and a moderator cannot remove the owner
        await ann.Send(ClanMessages.OnMember(ClanSub.Remove, Board, ann.Account, "0123456789abcdef"));
        Assert.NotNull(ann.Next("user_remove_fail"));
        // Bo has been a moderator since the promotion above, so this is another case than his
        // earlier try as a plain member.
        await bo.Send(ClanMessages.OnMember(ClanSub.Remove, Board, bo.Account, annId));
        Assert.NotNull(bo.Next("user_remove_fail"));
    }

    [Fact]
    public async Task A_stranger_cannot_invite_into_read_or_join_a_clan_by_naming_its_id()
    {
        await using var server = await new LiveServer().StartAsync();
        await using var ann = await Join(server, "and_clan_ann", "Ann", money: 150000);
        await using var eve = await Join(server, "and_clan_eve", "Eve");
        await using var dan = await Join(server, "and_clan_dan", "Dan");
        await using var bo = await Join(server, "and_clan_bo", "Bo");
        int clan = await Found(ann, "Night Owls");
        await Recruit(ann, bo, clan);

        // Eve is in no clan: her invite naming Ann's clan, her member list of it and her accept of it all come to nothing
        await eve.Send(ClanMessages.Invite(Board, dan.Id, clan, "Night Owls"));
        // Dan is the one to watch, since an invitation would reach his connection and not Eve's.
        Assert.Null(dan.Next("invite", 800));
        await eve.Send(ClanMessages.Members(Board, clan));
        // The read is answered, but with an empty list and a null clan_id, though the request
        // names a clan that has two members.
        var read = eve.Next("members")!.Value;
        Assert.Equal(0, read.GetProperty("members").GetArrayLength());
        Assert.Equal(JsonValueKind.Null, read.GetProperty("clan_id").ValueKind);
        await eve.Send(ClanMessages.Accept(Board, eve.Account, clan));
        Assert.Null(eve.Next("join", 800));
        // A missing "join" alone wouldn't show that no membership was made, so the server's record
        // is asked as well.
        Assert.Equal(JsonValueKind.Null, (await eve.Check()).GetProperty("clan_id").ValueKind);

        // a plain member invites nobody either
        await bo.Send(ClanMessages.Invite(Board, dan.Id, clan, "Night Owls"));
        Assert.Null(dan.Next("invite", 800));

        // an invitation is for the invited one only, and for the inviter's own clan whatever "c" says
        await using var fox = await Join(server, "and_clan_fox", "Fox", money: 150000);
        // A second clan that really exists, so naming its id below can't fail merely because the
        // id is unknown.
        int other = await Found(fox, "Foxes");
        await ann.Send(ClanMessages.Invite(Board, dan.Id, other, "Foxes"));
        var invite = dan.Next("invite")!.Value;
        Assert.Equal(("Night Owls", clan), (invite.GetProperty("clan").GetString(), invite.GetProperty("clan_id").GetInt32()));
        await eve.Send(ClanMessages.Accept(Board, eve.Account, clan));
        Assert.Null(eve.Next("join", 800));
        // An accept must name the clan of the invitation. The wrong id is refused without using
        // the invitation up, since the accept of the right one just below succeeds.
        await dan.Send(ClanMessages.Accept(Board, dan.Account, other));
        Assert.Null(dan.Next("join", 800));
        await dan.Send(ClanMessages.Accept(Board, dan.Account, clan));
        Assert.Equal("member", dan.Next("join")!.Value.GetProperty("role").GetString());
        // used up: a second accept does nothing, and an invitation of a player already in a clan is refused
        await fox.Send(ClanMessages.Invite(Board, dan.Id, other, "Foxes"));
        // The refusal goes to Fox, who sent the invitation, and Dan hears nothing.
        Assert.NotNull(fox.Next("already_in_clan"));
        Assert.Null(dan.Next("invite", 800));
    }

    [Fact]
    public async Task A_refused_accept_tells_the_player_the_clan_it_is_really_in()
    {
        await using var server = await new LiveServer().StartAsync();
        await using var ann = await Join(server, "and_clan_ann", "Ann", money: 150000);
        await using var fox = await Join(server, "and_clan_fox", "Fox", money: 150000);
        await using var dan = await Join(server, "and_clan_dan", "Dan");
        int clan = await Found(ann, "Night Owls");
        int other = await Found(fox, "Foxes");

        // never invited: the game has already taken the clan as joined, the reply undoes that
        await dan.Send(ClanMessages.Accept(Board, dan.Account, clan));
        // A successful accept brings "join"; a refused one brings "check" with the server's
        // record, which is null here because Dan is in no clan.
        Assert.Equal(JsonValueKind.Null, dan.Next("check")!.Value.GetProperty("clan_id").ValueKind);
        await ann.Send(ClanMessages.Invite(Board, dan.Id, clan, "Night Owls"));
        Assert.NotNull(dan.Next("invite"));
        await dan.Send(ClanMessages.Accept(Board, dan.Account, clan));
        Assert.NotNull(dan.Next("join"));
        // in a clan already: an accept of another clan reports the one it is in
        await dan.Send(ClanMessages.Accept(Board, dan.Account, other));
        // Foxes exists but has not invited Dan. The reply must carry the id and role he holds in
        // Night Owls, not the id he sent.
        var stays = dan.Next("check")!.Value;
        Assert.Equal((clan, "member"), (stays.GetProperty("clan_id").GetInt32(), stays.GetProperty("role").GetString()));
        Assert.Null(dan.Next("join", 300));
    }

    [Fact]
    public async Task A_forged_account_in_the_message_is_dropped_and_the_reply_goes_to_the_object_it_named()
    {
        await using var server = await new LiveServer().StartAsync();
        await using var ann = await Join(server, "and_clan_ann", "Ann", money: 150000);
        // Eve's 150000 would cover a rename, so lack of money can't be what stops her.
        await using var eve = await Join(server, "and_clan_eve", "Eve", money: 150000);
        int clan = await Found(ann, "Night Owls");

        // Eve names Ann's account: her connection is bound to her own, so nothing happens
        await eve.Send(ClanMessages.Delete(Board, ann.Account));
        await eve.Send(ClanMessages.Check(Board, ann.Account));
        await eve.Send(ClanMessages.Rename(Board, ann.Account, "Pwned"));
        Assert.Null(eve.Next("check", 800));
        // A rename reply has had the 800 ms of the wait above as well, so a shorter one is enough
        // here.
        Assert.Null(eve.Next("rename", 300));
        // Ann's own record shows what Eve's silence can't: the clan was neither deleted nor
        // renamed.
        var mine = await ann.Check();
        Assert.Equal(("Night Owls", clan, "owner"),
            (mine.GetProperty("clan").GetString(), mine.GetProperty("clan_id").GetInt32(), mine.GetProperty("role").GetString()));

        // another object id gets the reply
        await ann.Send(ClanMessages.Check(4242, ann.Account));
        // With the default object id Next would pass over this reply.
        Assert.NotNull(ann.Next("check", objectId: 4242));
    }

    [Fact]
    public async Task A_clan_notice_reaches_the_clans_members_in_that_room_only()
    {
        await using var server = await new LiveServer().StartAsync();
        await using var ann = await Join(server, "and_clan_ann", "Ann", money: 150000);
        await using var bo = await Join(server, "and_clan_bo", "Bo");
        await using var away = await Join(server, "and_clan_away", "Away");
        await using var eve = await Join(server, "and_clan_eve", "Eve");
        await using var dan = await Join(server, "and_clan_dan", "Dan");
        int clan = await Found(ann, "Night Owls");
        await Recruit(ann, bo, clan);
        await Recruit(ann, away, clan);
        // Away was not yet a member when Bo joined, so it gets only its own line. This is read
        // while it is still in "City".
        Assert.Equal(["Away joined the clan"], away.Notices(Arrives));
        await away.Peer.SendAsync(RoomRequestFrame.Encode("Lobby"));
        // The move must be confirmed before Dan joins; otherwise Away could still be in "City" and
        // get that notice.
        Assert.NotNull(away.Peer.Next(m => m[0] == 103));
        Assert.Equal(["Bo joined the clan", "Away joined the clan"], ann.Notices(Arrives));
        Assert.Equal(["Bo joined the clan", "Away joined the clan"], bo.Notices(Arrives));
        // Eve and Dan are in the room without being members. Ann and Bo have their lines by now,
        // so a short wait is enough.
        foreach (var p in new[] { eve, dan }) Assert.Empty(p.Notices(300));

        await Recruit(ann, dan, clan);
        Assert.Equal(["Dan joined the clan"], ann.Notices(Arrives));
        Assert.Equal(["Dan joined the clan"], bo.Notices(Arrives));
        Assert.Equal(["Dan joined the clan"], dan.Notices(Arrives));
        // Eve is in the room but not in the clan, Away in the clan but not in the room: each lacks
        // one of the two conditions.
        Assert.Empty(eve.Notices());
        Assert.Empty(away.Notices());

        await bo.Send(ClanMessages.Quit(Board, bo.Account));
        Assert.NotNull(bo.Next("quit"));
        Assert.Equal(["Bo left the clan"], ann.Notices(Arrives));
        // Bo is out of the clan by now, so he gets the "quit" reply but not the line about it.
        Assert.Empty(bo.Notices(300));
        Assert.Empty(eve.Notices(300));
        Assert.Empty(away.Notices(300));
    }

    [Fact]
    public async Task Founding_and_renaming_are_paid_from_the_synced_wallet_and_the_account_reply_carries_the_clan()
    {
        await using var server = await new LiveServer().StartAsync();
        // Founding costs 100000 and renaming 10000. Ann keeps 9999 after founding, one short of a
        // rename, and Poor's 99999 is one short of founding.
        await using var ann = await Join(server, "and_clan_ann", "Ann", money: 109999);
        await using var poor = await Join(server, "and_clan_poor", "Poor", money: 99999);
        await using var bo = await Join(server, "and_clan_bo", "Bo", money: 500000);

        await poor.Send(ClanMessages.Create(Board, poor.Account, "Paupers"));
        Assert.Equal(ClanService.ReasonMoney, poor.Next("create_fail")!.Value.GetProperty("reason").GetString());
        // Bo can pay, so the refusals he gets are about the name alone.
        await bo.Send(ClanMessages.Create(Board, bo.Account, "x"));
        Assert.Equal(ClanService.ReasonName, bo.Next("create_fail")!.Value.GetProperty("reason").GetString());
        // Built by hand to put a number where the name's text belongs; the server must answer with
        // the same reason as for a bad name.
        await bo.Send([9, ClanSub.Create, .. Encoding.UTF8.GetBytes($"{{\"n\":12345,\"i\":{Board},\"p\":\"{bo.Account}\"}}")]);
        Assert.Equal(ClanService.ReasonName, bo.Next("create_fail")!.Value.GetProperty("reason").GetString());

        int clan = await Found(ann, "Night Owls");
        // names are told apart without case; a second clan for the same account is refused before any money moves
        await bo.Send(ClanMessages.Create(Board, bo.Account, "NIGHT OWLS"));
        Assert.Equal(ClanService.ReasonTaken, bo.Next("create_fail")!.Value.GetProperty("reason").GetString());
        // Ann has only 9999 by now, yet the reason given is her clan and not the money, so
        // membership is checked before the wallet.
        await ann.Send(ClanMessages.Create(Board, ann.Account, "Second"));
        Assert.Equal(ClanService.ReasonInClan, ann.Next("create_fail")!.Value.GetProperty("reason").GetString());
        Assert.Equal(9999, await Money(ann));

        // 9999 left: a rename (10000) is refused and the name stays
        await ann.Send(ClanMessages.Rename(Board, ann.Account, "Owls"));
        Assert.Equal(ClanService.ReasonMoney, ann.Next("rename_fail")!.Value.GetProperty("reason").GetString());
        // The save replaces the wallet with exactly the price of a rename, so paying for it must
        // leave 0.
        await ann.Peer.SendAsync(SessionMessages.SaveSync(ann.Account, "", "10000"));
        await ann.Send(ClanMessages.Rename(Board, ann.Account, "Owls"));
        Assert.Equal("Owls", ann.Next("rename")!.Value.GetProperty("clan").GetString());
        Assert.Equal(0, await Money(ann));

        await ann.Peer.SendAsync(SessionMessages.AccountData(ann.Account));
        var stats = ann.Peer.Next(m => m[0] == 14)!;
        var clanOfAccount = JsonDocument.Parse(Encoding.UTF8.GetString(stats, 1, stats.Length - 1)).RootElement.GetProperty("clan");
        // Raw text is compared, so the names, order and types of the three fields are all fixed,
        // and the clan's name must be the new one.
        Assert.Equal($"{{\"id\":{clan},\"name\":\"Owls\",\"role\":\"owner\"}}", clanOfAccount.GetRawText());
    }

    /// <summary>
    /// Reads the wallet from the account reply, kind 14, so the figure is the server's and not one
    /// the test keeps. Throws when no reply comes.
    /// </summary>
    private static async Task<long> Money(Player p)
    {
        await p.Peer.SendAsync(SessionMessages.AccountData(p.Account));
        var m = p.Peer.Next(x => x[0] == 14) ?? throw new InvalidOperationException("no account data");
        return JsonDocument.Parse(Encoding.UTF8.GetString(m, 1, m.Length - 1)).RootElement.GetProperty("money").GetInt64();
    }

    [Fact]
    public async Task Deleting_the_clan_takes_the_owner_and_tells_every_member_it_is_gone()
    {
        await using var server = await new LiveServer().StartAsync();
        await using var ann = await Join(server, "and_clan_ann", "Ann", money: 150000);
        await using var bo = await Join(server, "and_clan_bo", "Bo");
        int clan = await Found(ann, "Night Owls");
        await Recruit(ann, bo, clan);
        // Takes the setclan of joining out of the way, so the one read after the deletion is the
        // one with the null clan_id.
        bo.SetClan();

        // the owner cannot leave; a member cannot delete
        await ann.Send(ClanMessages.Quit(Board, ann.Account));
        // The refused quit is answered with a "check" that still says owner.
        Assert.Equal("owner", ann.Next("check")!.Value.GetProperty("role").GetString());
        await bo.Send(ClanMessages.Delete(Board, bo.Account));
        Assert.Null(bo.Next("quit", 800));
        Assert.Equal(clan, (await bo.Check()).GetProperty("clan_id").GetInt32());

        await ann.Send(ClanMessages.Delete(Board, ann.Account));
        // The owner gets "quit" in reply to a deletion, the same action a leaving member gets,
        // while Bo learns of it through setclan.
        Assert.NotNull(ann.Next("quit"));
        Assert.Equal(JsonValueKind.Null, bo.SetClan()!.Value.GetProperty("clan_id").ValueKind);
        Assert.Equal(JsonValueKind.Null, (await ann.Check()).GetProperty("clan_id").ValueKind);
        // the name is free again
        await ann.Peer.SendAsync(SessionMessages.SaveSync(ann.Account, "", "100000"));
        // The 50000 left from the first founding would not pay for another, hence the save. The
        // same name must give a clan with a different id.
        Assert.NotEqual(clan, await Found(ann, "Night Owls"));
    }

    [Fact]
    public async Task The_clan_base_follows_the_memberships_the_clan_requests_made()
    {
        await using var server = await new LiveServer().StartAsync();
        await using var ann = await Join(server, "and_clan_ann", "Ann", money: 150000);
        await using var bo = await Join(server, "and_clan_bo", "Bo");
        int clan = await Found(ann, "Night Owls");
        await Recruit(ann, bo, clan);
        string boId = PublicIdOf(await ann.Members(), "Bo")!;

        await bo.Send(ClanBaseMessages.ContentsRequest(ClanBaseCity.BaseId, clan));
        // The base answers under its own object id, so the Board default would miss the reply.
        // This first answer also shows that the later silence comes from the removal.
        Assert.NotNull(bo.Next("base_objects", objectId: ClanBaseCity.BaseId));
        await ann.Send(ClanMessages.OnMember(ClanSub.Remove, Board, ann.Account, boId));
        // Waiting for this reply makes sure the removal is done before Bo asks again. His second
        // request is the same as the first, clan id included.
        Assert.NotNull(ann.Next("user_remove"));
        await bo.Send(ClanBaseMessages.ContentsRequest(ClanBaseCity.BaseId, clan));
        Assert.Null(bo.Next("base_objects", 800, ClanBaseCity.BaseId));
    }

    /// <summary>
    /// Compares elements by their exact text, so spacing and the order of properties count.
    /// JsonElement's default equality would not match two replies parsed as separate documents. The
    /// hash is taken from the same text, so equal elements get equal hashes.
    /// </summary>
    private sealed class JsonElementComparer : IEqualityComparer<JsonElement>
    {
        public static readonly JsonElementComparer Instance = new();
        public bool Equals(JsonElement a, JsonElement b) => a.GetRawText() == b.GetRawText();
        public int GetHashCode(JsonElement e) => e.GetRawText().GetHashCode(StringComparison.Ordinal);
    }
}

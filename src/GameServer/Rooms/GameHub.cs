using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text.Json;
using GameServer.Services;
using GameServer.Transport;
using Microsoft.Extensions.Logging;
using Protocol;

namespace GameServer.Rooms;

/// <summary>
/// The game logic of the server: sessions, rooms and relays. Every call comes from one thread (the
/// hub loop, or a test), so nothing here takes a lock; the relays that read only rooms also run on the
/// connections' threads. Database work goes to <see cref="Lanes"/> with what it needs copied out, and its
/// outcome comes back to the hub thread.
/// </summary>
public sealed partial class GameHub(AccountService accounts, TimeProvider time, ILogger<GameHub> log)
{
    public const string DefaultRoom = "";

    private readonly Dictionary<int, Session> _sessions = new();
    // the same sessions for the relays, which run on the connections' threads
    private readonly ConcurrentDictionary<int, Session> _relaySessions = new();
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);

    public int ConnectionCount => _sessions.Count;
    public IReadOnlyDictionary<string, Room> Rooms => _rooms;

    /// <summary>Players counted by kind 254: connections that said hello (server-list probes never do).</summary>
    public int PlayerCount => _sessions.Values.Count(s => s.SaidHello);

    public Session? Find(int id) => _sessions.GetValueOrDefault(id);

    /// <summary>Where storage work goes: worker threads in the server, at once in tests that drive the hub by hand.</summary>
    public IStorageLanes Lanes { get; set; } = InlineStorageLanes.Instance;

    /// <summary>
    /// Storage work of the session's bound account, off the hub thread and after the account's earlier work;
    /// <paramref name="then"/> runs on the hub thread once it has returned (committed).
    /// </summary>
    private void Stored<T>(Session s, Func<T> work, Action<T> then, string? replaces = null, bool barrier = false) =>
        Stored(s.Id, s.Account!, work, then, replaces, barrier);

    private void Stored(Session s, Action work) => Stored(s, () => { work(); return true; }, _ => { });

    private void Stored<T>(int connection, string account, Func<T> work, Action<T> then, string? replaces = null, bool barrier = false)
    {
        if (!Lanes.Run(account, work, then, replaces, barrier))
            log.LogWarning("Connection {ConnectionId}: a request dropped, the storage backlog is full", connection);
    }

    public void Connected(IPeer peer)
    {
        var s = new Session(peer);
        _sessions[peer.Id] = s;
        _relaySessions[peer.Id] = s;
        s.Send(ConnectionIdFrame.Encode(MessageTypeByte.ConnectionId, peer.Id));
        s.Send(SessionFrame.Encode(SubCommand.SessionCheck));
        s.Send(ServerMessages.PlayerCount(PlayerCount));
        Join(s, DefaultRoom, confirm: false);
    }

    public void Disconnected(int id)
    {
        if (!_sessions.Remove(id, out var s)) return;
        _relaySessions.TryRemove(id, out _);
        Leave(s);
        if (s.Account is { } account) Absent(s, account);
        log.LogInformation("Connection {ConnectionId} left (account bound: {Bound})", id, s.Account != null);
    }

    /// <summary>Sends every room its player list; also the liveness signal every client needs more than once a second.</summary>
    public void Tick()
    {
        PresenceTick();
        foreach (var room in _rooms.Values)
        {
            var list = room.PlayerListMessage();
            var bots = room.Bots.Count > 0 ? room.BotListMessage() : null;
            foreach (var m in room.Members)
            {
                m.Send(list);
                if (bots != null) m.Send(bots);
            }
        }
    }

    /// <summary>Closes every connection (server stopping).</summary>
    public void CloseAll(string reason)
    {
        foreach (var s in _sessions.Values) s.Peer.Close(WebSocketCloseStatus.EndpointUnavailable, reason);
    }

    /// <summary>One whole message from a client. A bad message is dropped; it never ends the connection.</summary>
    public void Received(int id, byte[] data)
    {
        if (data.Length == 0 || !_sessions.TryGetValue(id, out var s)) return;
        Handle(s, data);
    }

    private void Handle(Session s, byte[] data)
    {
        int id = s.Id;
        try
        {
            Dispatch(s, data);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or OverflowException)
        {
            log.LogDebug("Connection {ConnectionId}: kind {Kind} dropped ({Error})", id, data[0], e.Message);
        }
    }

    private void Dispatch(Session s, byte[] data)
    {
        switch ((MessageTypeByte)data[0])
        {
            case MessageTypeByte.PlayerFrame:
                if (PlayerFrame.TryDecode(data, out var frame))
                {
                    s.Frame = frame;
                    s.HasFrame = true;
                }
                break;
            case MessageTypeByte.BotFrame:
                if (BotFrame.TryDecode(data, out var bot)) OnBotFrame(s, bot);
                break;
            case MessageTypeByte.ItemDrop:
                if (Body(data, false, out var drop)) OnItemDrop(s, drop);
                break;
            case MessageTypeByte.PlayerAnim:
                if (PlayerAnimFrame.TryDecode(data, out var anim))
                    ToOthers(s, ServerMessages.PlayerAnim(s.Id, anim.Animation, anim.Duration));
                break;
            case MessageTypeByte.Service:
                OnService(s, data);
                break;
            case MessageTypeByte.Session:
                if (data.Length >= 2 && data[1] == SubCommand.SessionAnswer && SessionAnswerMessage.TryDecode(data, out var answer)) OnSessionAnswer(s, answer);
                break;
            case MessageTypeByte.Account:
                OnAccount(s, data);
                break;
            case MessageTypeByte.BankWarehouse: OnBank(s, data); break;
            case MessageTypeByte.Market: OnMarket(s, data); break;
            case MessageTypeByte.ClanBase: OnClanBase(s, data); break;
            case MessageTypeByte.Room:
                if (RoomRequestFrame.TryDecode(data, out string room)) Join(s, room, confirm: true);
                break;
            case MessageTypeByte.Time:
                if (data.Length == ServerTimeFrame.RequestLength) s.Send(ServerTimeFrame.Encode(time.GetUtcNow().UtcDateTime));
                break;
            case MessageTypeByte.Chat:
            case MessageTypeByte.RoomAction:
            case MessageTypeByte.ObjectSync:
            case MessageTypeByte.Look:
            case MessageTypeByte.Revive:
            case MessageTypeByte.Nickname:
            case MessageTypeByte.Hit:
                if (Body(data, false, out var body)) Relay(s, data[0], body);
                break;
            default:
                // server-only kinds, and kinds whose services are not served yet, are dropped
                break;
        }
    }

    private static bool Body(byte[] data, bool sub, out JsonElement body) =>
        WireJson.TryParseObject(WireJson.Body(data, sub), out body);

    private void OnService(Session s, byte[] data)
    {
        if (data.Length < 2) return;
        switch (data[1])
        {
            case SubCommand.Hello:
                if (!HelloRequest.TryDecode(data, out var hello) || !Bind(s, hello.Account)) return;
                s.Nickname = CutText(hello.Nickname, AccountService.MaxNickname);
                s.Build = CutText(hello.Build, 64);
                s.SaidHello = true;
                string account = s.Account!, nickname = s.Nickname;
                Stored(s, () => accounts.SetNickname(account, nickname));
                break;
            case SubCommand.Leaderboard:
                if (LeaderboardScore.TryDecode(data, out var score) && Bind(s, score.Account))
                {
                    string scorer = s.Account!;
                    Stored(s, () => accounts.Leaderboard(scorer, score));
                }
                break;
            default:
                if (ClanSub.IsClan(data[1]) && ClanRequest.TryDecode(data, out var clan)) OnClan(s, data[1], clan);
                break;
        }
    }

    private void OnSessionAnswer(Session s, SessionAnswerMessage answer)
    {
        if (answer.SessionId.Length is 0 or > 64) return;
        if (!Bind(s, answer.Account)) return;
        s.SessionId = answer.SessionId;
        CheckSecondLogin(s);
    }

    /// <summary>
    /// Another live connection of the same account: the same session id is the same process come back
    /// (the old connection is closed quietly); another id is another device (the older one is told and loses the account).
    /// </summary>
    private void CheckSecondLogin(Session s)
    {
        foreach (var other in _sessions.Values.ToList())
        {
            if (other == s || other.Account != s.Account || other.SessionId == null) continue;
            var older = other.Id < s.Id ? other : s;
            if (other.SessionId == s.SessionId)
            {
                if (older == other) other.Peer.Close(WebSocketCloseStatus.NormalClosure, "Replaced");
                continue;
            }
            log.LogInformation("Account of connection {ConnectionId} logged in elsewhere (connection {Other})", older.Id, older == s ? other.Id : s.Id);
            Supersede(older);
            if (older == s) return;
        }
        Present(s);
    }

    /// <summary>The connection is told of the other device and loses its account.</summary>
    private void Supersede(Session older)
    {
        older.Send(SessionFrame.Encode(SubCommand.OtherDevice));
        if (older.Account is { } account) Absent(older, account);
        older.Account = null;
        older.Superseded = true;
    }

    private void OnAccount(Session s, byte[] data)
    {
        if (data.Length < 2) return;
        switch (data[1])
        {
            case SubCommand.AccountData:
                if (AccountRequest.TryDecode(data, out var asked) && Bind(s, asked.Account))
                {
                    string account = s.Account!;
                    Stored(s, () => accounts.UserStats(account), reply => s.Send(reply));
                }
                break;
            case SubCommand.OwnedCars:
                if (AccountRequest.TryDecode(data, out var cars) && Bind(s, cars.Account))
                {
                    string account = s.Account!;
                    Stored(s, () => accounts.UserCars(account), reply => s.Send(reply));
                }
                break;
            case SubCommand.SaveSync:
                if (SaveSyncRequest.TryDecode(data, out var sync) && Bind(s, sync.Account))
                {
                    // each sync is the whole save: a newer one takes the place of one still waiting (only the
                    // clan requests, which pay from the synced wallet, must see the older first)
                    string account = s.Account!;
                    Stored(s, () => accounts.SaveSync(account, sync),
                        ok => { if (!ok) log.LogDebug("Connection {ConnectionId}: save sync refused", s.Id); }, replaces: "save");
                }
                break;
            case SubCommand.BanVote:
                if (BanVoteRequest.TryDecode(data, out var vote)) OnBanVote(s, vote);
                break;
        }
    }

    private void OnBanVote(Session s, BanVoteRequest vote)
    {
        if (!Bind(s, vote.Voter)) return;
        if (vote.Accused is not { } target || !InSameRoom(s, target, out var accused)) return;
        if (accused.Account is not { } accusedAccount) return;
        int hours = accounts.Vote(s.Account!, accusedAccount);
        if (hours <= 0) return;
        log.LogInformation("Account of connection {ConnectionId} banned by vote for {Hours} h", accused.Id, hours);
        Stored(accused.Id, accusedAccount, () => accounts.Ban(accusedAccount, hours), until =>
        {
            foreach (var x in _sessions.Values)
            {
                if (x.Account != accusedAccount) continue;
                x.BannedUntilUtc = until;
                x.Send(ServerMessages.UserBan(hours));
            }
        });
    }

    /// <summary>
    /// Binds the account at its first mention and then checks every later mention against it.
    /// A connection whose account moved to another device binds no more.
    /// </summary>
    private bool Bind(Session s, string account)
    {
        if (s.Account != null) return s.Account == account;
        if (s.Superseded || !AccountService.IsValidAccountId(account)) return false;
        s.Account = account;
        Stored(s, () => accounts.Login(account), record => s.BannedUntilUtc = record.BanUntilUtc);
        log.LogInformation("Connection {ConnectionId} bound to an account", s.Id);
        if (s.SessionId != null) CheckSecondLogin(s);
        return s.Account == account;
    }

    private void Join(Session s, string name, bool confirm)
    {
        if (s.Room?.Name != name)
        {
            Leave(s);
            if (!_rooms.TryGetValue(name, out var room)) _rooms[name] = room = new Room(name);
            room.Add(s);
            s.Room = room;
            Welcome(s, room);
        }
        if (confirm) s.Send(ServerMessages.RoomConfirm(name));
    }

    private void Leave(Session s)
    {
        if (s.Room is not { } room) return;
        room.Remove(s);
        s.Room = null;
        var left = ConnectionIdFrame.Encode(MessageTypeByte.PlayerLeft, s.Id);
        foreach (var m in room.Members) m.Send(left);
        if (room.Members.Count == 0) _rooms.Remove(room.Name);
        else ReassignBots(room, s);
    }

    // these three run on the hub thread and on the relays' threads alike
    private static void ToOthers(Session s, byte[] message)
    {
        if (s.Room is not { } room) return;
        foreach (var m in room.Snapshot)
            if (m != s) m.Send(message);
    }

    private static void ToRoom(Session s, byte[] message)
    {
        if (s.Room is not { } room) return;
        foreach (var m in room.Snapshot) m.Send(message);
    }

    private bool InSameRoom(Session s, long target, out Session other)
    {
        other = null!;
        if (target is < int.MinValue or > int.MaxValue) return false;
        if (!_relaySessions.TryGetValue((int)target, out var t) || t.Room == null || t.Room != s.Room) return false;
        other = t;
        return true;
    }

    /// <summary>Cuts a text to at most the given number of characters without splitting a surrogate pair.</summary>
    internal static string CutText(string text, int max) => WireJson.Cut(text, max);
}

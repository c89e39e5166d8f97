/*
 * Runs the real hub loop and its storage workers over a store that can be made to hang, and checks
 * what clients still receive meanwhile. A test puts messages in from its own thread; the hub
 * thread handles them, storage work goes to the workers, and their outcomes are posted back to the
 * loop. Since everything arrives later and from other threads, the tests poll for results. A gate
 * shared by the test and the store decides when storage calls may go on, and it must be open again
 * before teardown.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using GameServer.Rooms;
using GameServer.Services;
using GameServer.Storage;
using GameServer.Tests.Storage;
using GameServer.Transport;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging.Abstractions;
using Protocol;

namespace GameServer.Tests.Rooms;

/// <summary>A store whose every call waits at a gate the test opens: a database that has stopped answering for a while.</summary>
public class GatedStore : DispatchProxy
{
    private IGameStorage _inner = null!;
    private ManualResetEventSlim _gate = null!;

    public static IGameStorage Wrap(IGameStorage inner, ManualResetEventSlim gate)
    {
        // The proxy is created without constructor arguments, as both the interface and a
        // GatedStore, so its fields can only be filled afterwards through the cast.
        var proxy = Create<IGameStorage, GatedStore>();
        var self = (GatedStore)(object)proxy;
        self._inner = inner;
        self._gate = gate;
        return proxy;
    }

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        // Dispose goes through without waiting, so closing the store cannot hang on the gate.
        // Other calls wait 30 seconds at most and then go ahead even if it is still shut.
        if (method!.Name != nameof(IDisposable.Dispose)) _gate.Wait(TimeSpan.FromSeconds(30));
        try { return method.Invoke(_inner, args); }
        catch (TargetInvocationException e)
        {
            // Reflection wraps an exception of the store in its own. Throwing the inner one with
            // its stack trace kept lets callers catch the same types as without the proxy.
            ExceptionDispatchInfo.Throw(e.InnerException!);
            // Not reached, as the line above throws; it is there because the method must end in a
            // return or a throw.
            throw;
        }
    }
}

/// <summary>A client of the hub loop, as a socket's writer sees it: from any thread.</summary>
public sealed class LoopPeer(int id) : IPeer
{
    public int Id { get; } = id;
    /// <summary>
    /// Filled by the hub's side while the test thread reads it, so a plain list would not do.
    /// </summary>
    public readonly ConcurrentQueue<byte[]> Sent = new();
    public WebSocketCloseStatus? ClosedWith;

    public bool Send(byte[] message)
    {
        Sent.Enqueue(message);
        return true;
    }

    /// <summary>
    /// The first close status stays, so a later close cannot hide the reason a test looks for.
    /// </summary>
    public void Close(WebSocketCloseStatus status, string reason) => ClosedWith ??= status;

    /// <summary>
    /// Copies the matches at this moment; the queue may grow right after, so callers poll.
    /// </summary>
    public List<byte[]> OfKind(byte kind) => Sent.Where(m => m[0] == kind).ToList();
}

/// <summary>
/// The hub loop with its storage workers, as the server runs them, over a store that stops answering: the
/// hub thread must go on serving everything that needs no store, and the store's answers come, in order,
/// once it has committed.
/// </summary>
public sealed class HubLoopTests : IClassFixture<PostgresClassDatabase>, IAsyncDisposable
{
    /// <summary>
    /// The loop needs a lifetime to be built; these tokens never fire, so only StopAsync ends it.
    /// </summary>
    private sealed class Lifetime : IHostApplicationLifetime
    {
        public CancellationToken ApplicationStarted => CancellationToken.None;
        public CancellationToken ApplicationStopping => CancellationToken.None;
        public CancellationToken ApplicationStopped => CancellationToken.None;
        public void StopApplication() { }
    }

    private readonly PostgresClassDatabase _database;
    /// <summary>
    /// Starts open, so that logins can reach the store until a test shuts it.
    /// </summary>
    private readonly ManualResetEventSlim _gate = new(true);
    private TestStore? _store;
    private IGameStorage? _inner;
    private StorageWorkers? _workers;
    private HubLoop? _loop;
    private int _nextId;

    public HubLoopTests(PostgresClassDatabase database) => _database = database;

    /// <summary>
    /// The order matters: the workers need the Post of the loop, and the loop needs the hub, so the
    /// hub gets its workers last, but still before the loop starts to handle messages.
    /// </summary>
    private async Task<HubLoop> Start(string engine, ServerOptions options)
    {
        _store = new TestStore(engine, engine == Engines.Postgres ? _database : null);
        // Kept without the gate, so that a test can read the store directly.
        _inner = _store.Open();
        var store = GatedStore.Wrap(_inner, _gate);
        var time = TimeProvider.System;
        var hub = new GameHub(new AccountService(store, time, options), time, NullLogger<GameHub>.Instance) { Bank = new BankService(store, time) };
        _loop = new HubLoop(hub, time, options, NullLogger<HubLoop>.Instance, new Lifetime());
        _workers = new StorageWorkers(options.ResolvedStorageWorkers(_inner), _loop.Post, NullLogger.Instance);
        hub.Lanes = _workers;
        await _loop.StartAsync(CancellationToken.None);
        return _loop;
    }

    public async ValueTask DisposeAsync()
    {
        // Opened first, or workers still waiting in the store would hold up the stop. Then loop,
        // workers and store go in turn, each null if Start did not get that far.
        _gate.Set();
        if (_loop != null) await _loop.StopAsync(CancellationToken.None);
        _workers?.Dispose();
        _inner?.Dispose();
        _store?.Dispose();
    }

    private LoopPeer Join(HubLoop loop, string account)
    {
        var p = new LoopPeer(++_nextId);
        loop.Connected(p, "test");
        loop.Received(p, SessionMessages.Hello(account, "nick", "b1"));
        return p;
    }

    /// <summary>
    /// Polls every 5 ms and asks once more at the end, so a result that comes just at the limit
    /// still counts.
    /// </summary>
    private static bool Wait(Func<bool> done, int millis = 10_000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(millis);
        while (!done() && DateTime.UtcNow < until) Thread.Sleep(5);
        return done();
    }

    /// <summary>
    /// The number is padded to three digits, so deposit 1 ends in _001, and each deposit has a uid
    /// of its own.
    /// </summary>
    private static string Uid(string account, int n) => $"{account}_20261228010000000_{n:D3}";

    [Theory]
    [MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task While_the_store_hangs_a_player_in_another_room_gets_every_time_answer_and_the_bank_answers_follow_in_order_after_it(string engine)
    {
        var loop = await Start(engine, new ServerOptions());
        var players = Enumerable.Range(0, 12).Select(i => ("and_stall_" + i, Join(loop, "and_stall_" + i))).ToList();
        var bystander = Join(loop, "and_bystander");
        loop.Received(bystander, RoomRequestFrame.Encode("Other"));
        // The bystander must have arrived in its room before the gate shuts, or the test would not
        // show a player in another room.
        Assert.True(Wait(() => bystander.OfKind(103).Count == 1), "the room was not confirmed");

        _gate.Reset();
        // Each of the 12 players pays in 1 to 8, which puts 96 deposits behind the shut gate.
        foreach (var (account, p) in players)
            for (int n = 1; n <= 8; n++) loop.Received(p, BankMessages.DepositRequest(account, Uid(account, n), n));
        for (int i = 1; i <= 5; i++)
        {
            loop.Received(bystander, ServerTimeFrame.Request());
            // One answer is awaited before the next request, so the hub must serve all five while
            // the store hangs, not merely one that slipped through.
            Assert.True(Wait(() => bystander.OfKind(104).Count == i, 5000), $"time answer {i} did not come while the store hung");
        }
        // nothing the store has not committed is answered
        Assert.All(players, x => Assert.Empty(x.Item2.OfKind(15)));

        _gate.Set();
        foreach (var (account, p) in players)
        {
            Assert.True(Wait(() => p.OfKind(15).Count == 8), "bank answers missing");
            var uids = p.OfKind(15).Select(m => JsonDocument.Parse(m.AsMemory(1)).RootElement.GetProperty("uid").GetString()).ToList();
            // The uids must come back in the order they were sent, whichever worker did the work.
            Assert.Equal(Enumerable.Range(1, 8).Select(n => Uid(account, n)), uids);
            // 1 + 2 + ... + 8 = 36, so no deposit was lost or booked twice.
            Assert.Equal(36, _inner!.BankBalance(AccountService.Key(account)));
        }
        Assert.Empty(_inner!.LedgerMismatches());
    }

    [Fact]
    public async Task A_message_that_finds_the_inbox_full_closes_its_connection_with_try_again_later_and_the_rest_are_served()
    {
        var loop = await Start(Engines.Sqlite, new ServerOptions { InboxLength = 4 });
        var early = new LoopPeer(++_nextId);
        var late = new LoopPeer(++_nextId);
        loop.Connected(early, "test");
        loop.Connected(late, "test");
        // Both greetings must be out before the hub is blocked, so that the connecting itself is
        // over.
        Assert.True(Wait(() => early.Sent.Count > 0 && late.Sent.Count > 0));
        using var hubFree = new ManualResetEventSlim();
        // the hub thread busy with something long
        loop.Post(() => hubFree.Wait(TimeSpan.FromSeconds(10)));
        // With the hub thread blocked nothing is taken out, so these four fill the inbox of 4 and
        // the next message finds no room.
        for (int i = 0; i < 4; i++) loop.Received(early, ServerTimeFrame.Request());
        loop.Received(late, ServerTimeFrame.Request());
        // Checked without polling, as the refusal happens inside Received. It hits the sender of
        // the message that did not fit, not the client that filled the inbox.
        Assert.Equal(HubLoop.Busy, late.ClosedWith);
        Assert.Null(early.ClosedWith);
        hubFree.Set();
        Assert.True(Wait(() => early.OfKind(104).Count == 4));
        // The refused request is dropped, not kept for later.
        Assert.Empty(late.OfKind(104));
    }
}

using System.Text;
using GameServer.Rooms;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging.Abstractions;
using Protocol;

namespace GameServer.Tests.Rooms;

/// <summary>
/// The relays go out from the sender's connection thread: a hub loop that has not run yet (as busy as
/// it can be) holds up no sound, chat or hit, yet a relay never overtakes its sender's room change.
/// </summary>
public class FanOutTests : IDisposable
{
    private sealed class Lifetime : IHostApplicationLifetime
    {
        public CancellationToken ApplicationStarted => CancellationToken.None;
        public CancellationToken ApplicationStopping => CancellationToken.None;
        public CancellationToken ApplicationStopped => CancellationToken.None;
        public void StopApplication() { }
    }

    private readonly HubFixture _f = new();
    private readonly HubLoop _loop;

    public FanOutTests() => _loop = new HubLoop(_f.Hub, _f.Time, _f.Options, NullLogger<HubLoop>.Instance, new Lifetime());

    public void Dispose() => _f.Dispose();

    private static byte[] Sound(int n) => Encoding.UTF8.GetBytes("j{\"a\":\"sound\",\"d\":\"{\\\"i\\\":0,\\\"p\\\":\\\"Sounds/Standart/coin\\\",\\\"n\\\":" + n + "}\"}");

    private static int[] Sounds(FakePeer p) => p.JsonOfKind(106).Select(j => int.Parse(j.Split("\\\"n\\\":")[1].TrimEnd('}', '"'))).ToArray();

    [Fact]
    public async Task Relays_do_not_wait_for_the_hub_loop_but_never_overtake_their_senders_room_change()
    {
        var a = _f.Player("and_a", "SA");
        var b = _f.Player("and_b", "SB");
        var c = _f.Player("and_c", "SC");
        _f.Send(c, RoomRequestFrame.Encode("Attic"));

        // the loop has not started: the relay goes out all the same
        _loop.Received(a, Sound(1));
        _loop.Received(a, SessionTests.Chat("{\"i\":0,\"n\":\"a\",\"m\":\"hi\",\"t\":\"n\",\"e\":\"\"}"));
        Assert.Equal([1], Sounds(b));
        Assert.Single(b.OfKind(105));
        Assert.Empty(c.OfKind(106));

        // behind a queued room change a relay waits, and so does the one behind it
        _loop.Received(a, RoomRequestFrame.Encode("Attic"));
        _loop.Received(a, Sound(2));
        _loop.Received(a, Sound(3));
        Assert.Empty(c.OfKind(106));
        Assert.Equal([1], Sounds(b));

        await _loop.StartAsync(CancellationToken.None);
        var session = _f.Hub.Find(a.Id)!;
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Volatile.Read(ref session.HubBarrier) > 0 && DateTime.UtcNow < until) await Task.Delay(5);
        // with nothing of its sender queued any more, the next relay goes straight out again
        _loop.Received(a, Sound(4));
        await _loop.StopAsync(CancellationToken.None);

        Assert.Equal([2, 3, 4], Sounds(c));
        Assert.Equal([1], Sounds(b));
    }
}

using System.Net.WebSockets;
using GameServer.Tests.Rooms;
using GameServer.Transport;
using Microsoft.Extensions.Logging.Abstractions;

namespace GameServer.Tests.Transport;

/// <summary>
/// The connection's stream as the TLS layer sees it: every write recorded on its own, writes that can
/// be held up (a client that stopped reading), and reads that wait until the test ends.
/// </summary>
internal sealed class WireStream : Stream
{
    private readonly Lock _lock = new();
    private readonly List<byte[]> _writes = new();
    private readonly TaskCompletionSource _end = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private TaskCompletionSource _open = Opened();

    private static TaskCompletionSource Opened()
    {
        var t = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        t.SetResult();
        return t;
    }

    public byte[][] Writes
    {
        get { lock (_lock) return _writes.ToArray(); }
    }

    /// <summary>Writes from now on wait until <see cref="Unblock"/>.</summary>
    public void Block()
    {
        lock (_lock) _open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public void Unblock()
    {
        lock (_lock) _open.TrySetResult();
    }

    public void End() => _end.TrySetResult();

    private bool _held;

    /// <summary>A write is waiting on <see cref="Block"/>.</summary>
    public bool Held => Volatile.Read(ref _held);

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        Task open;
        lock (_lock) open = _open.Task;
        if (!open.IsCompleted) Volatile.Write(ref _held, true);
        await open.WaitAsync(cancellationToken);
        lock (_lock) _writes.Add(buffer.ToArray());
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        await _end.Task.WaitAsync(cancellationToken);
        return 0;
    }

    public override Task FlushAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public override void Flush() { }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override bool CanRead => true;
    public override bool CanWrite => true;
    public override bool CanSeek => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    /// <summary>The server's frames in what was written: opcode and payload (server frames are not masked).</summary>
    public static List<(int Opcode, byte[] Payload)> Frames(byte[] bytes)
    {
        var frames = new List<(int, byte[])>();
        int at = 0;
        while (at < bytes.Length)
        {
            int opcode = bytes[at] & 0x0F;
            int length = bytes[at + 1] & 0x7F;
            at += 2;
            if (length == 126)
            {
                length = (bytes[at] << 8) | bytes[at + 1];
                at += 2;
            }
            frames.Add((opcode, bytes.AsSpan(at, length).ToArray()));
            at += length;
        }
        return frames;
    }
}

internal sealed class NullInbox : IHubInbox
{
    public void Connected(IPeer peer, string remote) { }
    public void Received(IPeer peer, byte[] message) { }
    public void Disconnected(IPeer peer) { }
}

public class WriterTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private static (WebSocketConnection Connection, WireStream Wire) Make(ManualTime time, bool batching = true)
    {
        var wire = new WireStream();
        Stream stream = batching ? new BatchingStream(wire) : wire;
        var ws = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        var connection = new WebSocketConnection(7, ws, time, NullLogger.Instance, CancellationToken.None,
            stream as BatchingStream, TimeSpan.FromSeconds(10));
        return (connection, wire);
    }

    private static async Task Until(Func<bool> condition)
    {
        var until = DateTime.UtcNow + Wait;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out");
            await Task.Delay(5);
        }
    }

    private static List<(int Opcode, byte[] Payload)> AllFrames(WireStream wire) =>
        wire.Writes.SelectMany(WireStream.Frames).ToList();

    [Fact]
    public async Task Everything_queued_at_that_moment_goes_out_in_one_write_and_in_order()
    {
        var (connection, wire) = Make(new ManualTime(DateTimeOffset.UnixEpoch));
        var queued = Enumerable.Range(0, 40).Select(i => (byte[])[106, (byte)i, .. new byte[i * 7]]).ToList();
        foreach (var m in queued) Assert.True(connection.Send(m));
        var run = connection.RunAsync(new NullInbox(), "test");

        await Until(() => wire.Writes.Length >= 1);
        var first = Assert.Single(wire.Writes);
        Assert.Equal(queued, WireStream.Frames(first).Select(f => f.Payload).ToList());

        // a message on its own does not wait for company
        Assert.True(connection.Send([2, 99]));
        await Until(() => wire.Writes.Length >= 2);
        Assert.Equal(new byte[] { 2, 99 }, Assert.Single(WireStream.Frames(wire.Writes[1])).Payload);

        wire.End();
        await run.WaitAsync(Wait);
    }

    /// <summary>
    /// A client that stops reading holds up the writer; its queue then fills and later messages are
    /// dropped. Only a queue that stays full for the whole set time closes it, with 1008.
    /// </summary>
    [Theory]
    [InlineData(9.9, false)]
    [InlineData(10, true)]
    public async Task A_send_queue_that_stays_full_for_the_set_time_closes_the_client_with_1008(double fullSeconds, bool closed)
    {
        var time = new ManualTime(DateTimeOffset.UnixEpoch);
        var (connection, wire) = Make(time);
        wire.Block();
        var run = connection.RunAsync(new NullInbox(), "test");
        Assert.True(connection.Send([106, 0]));
        // the writer has taken the first message and waits on the socket; the queue fills behind it
        await Until(() => wire.Held);
        for (int i = 0; i <= WebSocketConnection.QueueLength && connection.Send([106, 1]); i++) { }
        Assert.False(connection.Send([106, 2]));

        time.Advance(TimeSpan.FromSeconds(fullSeconds));
        Assert.False(connection.Send([106, 3]));
        wire.Unblock();

        if (closed)
        {
            await run.WaitAsync(Wait).ContinueWith(_ => { });
            var frames = AllFrames(wire);
            var close = frames[^1];
            Assert.Equal(0x8, close.Opcode);
            Assert.Equal((int)WebSocketCloseStatus.PolicyViolation, (close.Payload[0] << 8) | close.Payload[1]);
            // what waited in the queue of a client that does not read is dropped, not sent first
            Assert.True(frames.Count < WebSocketConnection.QueueLength, $"{frames.Count} frames were sent");
            Assert.False(connection.Send([106, 4]));
        }
        else
        {
            // the queue drains, so the client is fine again, however long ago it first filled
            await Until(() => connection.Send([106, 5]));
            // once that one is out, so is all that queued before it (a loaded machine may drain slowly)
            await Until(() => AllFrames(wire).Any(f => f.Payload.SequenceEqual(new byte[] { 106, 5 })));
            time.Advance(TimeSpan.FromSeconds(5));
            Assert.True(connection.Send([106, 6]));
            await Until(() => AllFrames(wire).Any(f => f.Payload.SequenceEqual(new byte[] { 106, 6 })));
            Assert.DoesNotContain(AllFrames(wire), f => f.Opcode == 0x8);
            wire.End();
            await run.WaitAsync(Wait);
        }
    }

    /// <summary>A client that takes neither the rest of its queue nor the close is cut off, whether its writes are batched or not.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_client_that_never_takes_its_close_is_cut_off(bool batching)
    {
        var (connection, wire) = Make(new ManualTime(DateTimeOffset.UnixEpoch), batching);
        wire.Block();
        var run = connection.RunAsync(new NullInbox(), "test");
        Assert.True(connection.Send([106, 0]));
        await Until(() => wire.Held);
        connection.Close(WebSocketCloseStatus.NormalClosure, "bye");
        // the cut-off comes after twice the close's wait, on the real clock
        await run.WaitAsync(Wait);
        Assert.False(connection.Send([106, 1]));
    }
}


using System.Buffers;
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Connections;

namespace GameServer.Transport;

/// <summary>
/// The web server's buffers: blocks of 4 KB, as its own pool hands them out, but what it keeps follows the
/// demand. The web server's own pool keeps every block it ever made, so one crowd of connections left some
/// 20 MB of idle buffers behind for good. This one keeps as many returned blocks as were out at the busiest
/// moment (a tick's player lists to thousands of players have a block each waiting for the socket), so a
/// crowd that stays reuses them instead of making and dropping thousands a second for the collector to
/// find. The busiest moment is that of the last <see cref="Window"/> or the one before, so a burst that
/// passed is forgotten within a minute; once a crowd has gone, <see cref="LetGo"/> brings the pool back to
/// its floor at once. What goes is left to the collector.
/// </summary>
public sealed class BlockPool : MemoryPool<byte>
{
    public const int BlockSize = 4096;

    private readonly ConcurrentQueue<Block> _free = new();
    private readonly int _keep;
    private int _kept;
    private long _made;
    private long _out;
    // the most out at once in this window and in the one before
    private long _peak, _lastPeak;
    private long _windowStart;
    private readonly TimeProvider _time;

    public static readonly TimeSpan Window = TimeSpan.FromSeconds(30);

    /// <param name="keep">returned blocks kept for reuse at least (beyond it, as many as were out at the busiest moment)</param>
    public BlockPool(int keep, TimeProvider? time = null)
    {
        _keep = keep;
        _time = time ?? TimeProvider.System;
        _windowStart = _time.GetTimestamp();
    }

    public override int MaxBufferSize => BlockSize;

    /// <summary>Blocks waiting for reuse now.</summary>
    public int Kept => Volatile.Read(ref _kept);

    /// <summary>Blocks made since the start.</summary>
    public long Made => Interlocked.Read(ref _made);

    /// <summary>Blocks rented and not yet returned.</summary>
    public long Out => Interlocked.Read(ref _out);

    public override IMemoryOwner<byte> Rent(int minBufferSize = -1)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minBufferSize, BlockSize);
        long rented = Interlocked.Increment(ref _out);
        for (long peak = Volatile.Read(ref _peak); rented > peak; peak = Volatile.Read(ref _peak))
            if (Interlocked.CompareExchange(ref _peak, rented, peak) == peak) break;
        if (_free.TryDequeue(out var block))
        {
            Interlocked.Decrement(ref _kept);
            block.Rented();
            return block;
        }
        Interlocked.Increment(ref _made);
        return new Block(this);
    }

    private long Limit => Math.Max(_keep, Math.Max(Volatile.Read(ref _peak), Volatile.Read(ref _lastPeak)));

    private void Return(Block block)
    {
        long rented = Interlocked.Decrement(ref _out);
        long started = Volatile.Read(ref _windowStart), now = _time.GetTimestamp();
        if (_time.GetElapsedTime(started, now) >= Window && Interlocked.CompareExchange(ref _windowStart, now, started) == started)
        {
            Volatile.Write(ref _lastPeak, Volatile.Read(ref _peak));
            Volatile.Write(ref _peak, rented);
            Shed(rented);
        }
        if (Interlocked.Increment(ref _kept) + rented > Limit)
        {
            Interlocked.Decrement(ref _kept);
            return;
        }
        _free.Enqueue(block);
    }

    /// <summary>The crowd has gone: the busiest moment starts again from what is out now, and the kept blocks beyond the floor go.</summary>
    public void LetGo()
    {
        long rented = Volatile.Read(ref _out);
        Volatile.Write(ref _lastPeak, 0);
        Volatile.Write(ref _peak, rented);
        Shed(rented);
    }

    private void Shed(long rented)
    {
        while (Volatile.Read(ref _kept) + rented > Limit && _free.TryDequeue(out _))
            Interlocked.Decrement(ref _kept);
    }

    // shared by every listener and connection for the life of the process: the web server's calls to dispose it change nothing
    protected override void Dispose(bool disposing) { }

    private sealed class Block(BlockPool pool) : IMemoryOwner<byte>
    {
        private readonly byte[] _array = GC.AllocateUninitializedArray<byte>(BlockSize);
        private int _out = 1;

        public Memory<byte> Memory => _array;

        public void Rented() => Volatile.Write(ref _out, 1);

        public void Dispose()
        {
            // a second dispose must not put the block in the queue twice
            if (Interlocked.Exchange(ref _out, 0) == 1) pool.Return(this);
        }
    }

    /// <summary>Gives the web server this pool wherever it asks for one.</summary>
    public sealed class Factory(BlockPool pool) : IMemoryPoolFactory<byte>
    {
        public MemoryPool<byte> Create(MemoryPoolOptions? options = null) => pool;
    }
}

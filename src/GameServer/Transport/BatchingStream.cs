using System.Buffers;
using Microsoft.AspNetCore.Http.Features;

namespace GameServer.Transport;

/// <summary>
/// The upgraded connection's stream with a hold: while the writer holds it, the WebSocket's frames
/// gather in one pooled buffer, and the release hands them to the TLS stream as one write, so a
/// batch of queued messages costs one TLS record and one socket send instead of one per message.
/// Writes made while nothing is held (the socket's own pings, pongs and close) pass straight on.
/// </summary>
public sealed class BatchingStream(Stream inner) : Stream
{
    private readonly Lock _lock = new();
    // one write at a time reaches the inner stream: a batch and a ping may come from two threads
    private readonly SemaphoreSlim _gate = new(1, 1);
    private byte[]? _batch;
    private int _length;
    private bool _holding;

    /// <summary>From now on, writes gather until <see cref="ReleaseAsync"/>.</summary>
    public void Hold()
    {
        lock (_lock) _holding = true;
    }

    /// <summary>Sends what gathered since <see cref="Hold"/> in one write.</summary>
    public async ValueTask ReleaseAsync(CancellationToken token)
    {
        byte[]? batch;
        int length;
        lock (_lock)
        {
            _holding = false;
            batch = _batch;
            length = _length;
            _batch = null;
            _length = 0;
        }
        if (batch == null) return;
        try
        {
            if (length > 0) await WriteInnerAsync(batch.AsMemory(0, length), token);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(batch);
        }
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        lock (_lock)
        {
            if (_holding)
            {
                Append(buffer.Span);
                return ValueTask.CompletedTask;
            }
        }
        return WriteInnerAsync(buffer, cancellationToken);
    }

    private void Append(ReadOnlySpan<byte> data)
    {
        if (_batch == null || _length + data.Length > _batch.Length)
        {
            var grown = ArrayPool<byte>.Shared.Rent(Math.Max(4096, (_length + data.Length) * 2));
            if (_batch != null)
            {
                _batch.AsSpan(0, _length).CopyTo(grown);
                ArrayPool<byte>.Shared.Return(_batch);
            }
            _batch = grown;
        }
        data.CopyTo(_batch.AsSpan(_length));
        _length += data.Length;
    }

    private async ValueTask WriteInnerAsync(ReadOnlyMemory<byte> data, CancellationToken token)
    {
        await _gate.WaitAsync(token);
        try
        {
            await inner.WriteAsync(data, token);
            await inner.FlushAsync(token);
        }
        finally
        {
            _gate.Release();
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken)
    {
        lock (_lock)
            if (_holding) return Task.CompletedTask;
        return inner.FlushAsync(cancellationToken);
    }

    public override void Flush() => FlushAsync(CancellationToken.None).GetAwaiter().GetResult();

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        inner.ReadAsync(buffer, cancellationToken);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        inner.ReadAsync(buffer, offset, count, cancellationToken);

    public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

    public override bool CanRead => inner.CanRead;
    public override bool CanWrite => inner.CanWrite;
    public override bool CanSeek => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            lock (_lock)
            {
                if (_batch != null) ArrayPool<byte>.Shared.Return(_batch);
                _batch = null;
                _length = 0;
            }
            inner.Dispose();
        }
        base.Dispose(disposing);
    }

    /// <summary>
    /// The upgrade of one request, handing the WebSocket a <see cref="BatchingStream"/> over the
    /// connection; installed before the WebSocket middleware, which then upgrades through it.
    /// </summary>
    public sealed class Upgrade(IHttpUpgradeFeature upgrade) : IHttpUpgradeFeature
    {
        public BatchingStream? Stream { get; private set; }
        public bool IsUpgradableRequest => upgrade.IsUpgradableRequest;

        public async Task<Stream> UpgradeAsync()
        {
            Stream = new BatchingStream(await upgrade.UpgradeAsync());
            return Stream;
        }
    }
}

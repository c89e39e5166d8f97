/*
 * Provides a local HTTP server and PNG builders, so download and image code can be tested without
 * outside hosts or stored pictures. The server accepts requests in a background loop and answers
 * each on its own task, from one-time sequences first and a lasting table second; tests fill these
 * and read the hit counts from their own thread. TestPng writes complete files with valid
 * checksums. TestPngFiltered computes filtered rows and hands them to TestPngRaw, which wraps
 * ready-made scanlines of a given type and depth.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Core;

/// <summary>A real HTTP server on a free loopback port, answering from a table the test fills.</summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// With Chunked set, the answer goes out without a declared length.
    /// </summary>
    public sealed record Answer(int Status, byte[] Body, int DelayMs = 0, bool Chunked = false);

    private readonly HttpListener _listener = new();
    /// <summary>
    /// The tables are keyed by path without a leading slash and are concurrent because handlers run
    /// in parallel with the test.
    /// </summary>
    private readonly ConcurrentDictionary<string, Answer> _answers = new();
    private readonly ConcurrentDictionary<string, int> _hits = new();
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Answer>> _sequences = new();

    /// <summary>
    /// Ends in a slash, so a test appends the same slashless path that it gave to Serve.
    /// </summary>
    public string Base { get; }

    public LoopbackServer()
    {
        // Port 0 lets the system choose a free port. The listener's prefix needs a definite
        // number, so the probe reads it and must let go before the listener can bind to it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Base = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Base);
        _listener.Start();
        _ = Task.Run(Loop);
    }

    public void Serve(string path, byte[] body, int delayMs = 0, bool chunked = false) => _answers[path] = new Answer(200, body, delayMs, chunked);

    public void Status(string path, int status) => _answers[path] = new Answer(status, Array.Empty<byte>());

    /// <summary>Answers given in turn, then the table's answer.</summary>
    public void Then(string path, params Answer[] answers) => _sequences[path] = new ConcurrentQueue<Answer>(answers);

    /// <summary>
    /// Counts the requests received, including those answered with 404 and those still being
    /// delayed.
    /// </summary>
    public int Hits(string path) => _hits.TryGetValue(path, out var n) ? n : 0;

    /// <summary>
    /// Stopping the listener makes the pending wait throw, which ends the loop quietly. Requests
    /// are not awaited here, so a slow answer does not hold up the next one.
    /// </summary>
    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        string path = ctx.Request.Url!.AbsolutePath.TrimStart('/');
        _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        // Takes the next answer of a sequence, then the table's, then 404. With a 503 queued and a
        // body served for the same path, the first request gets 503 and later ones get 200.
        Answer? a = _sequences.TryGetValue(path, out var q) && q.TryDequeue(out var next) ? next : _answers.GetValueOrDefault(path);
        a ??= new Answer(404, Array.Empty<byte>());
        try
        {
            if (a.DelayMs > 0) await Task.Delay(a.DelayMs);
            ctx.Response.StatusCode = a.Status;
            // A chunked response carries no Content-Length, so the client cannot know the size
            // beforehand.
            if (a.Chunked) ctx.Response.SendChunked = true;
            else ctx.Response.ContentLength64 = a.Body.Length;
            await ctx.Response.OutputStream.WriteAsync(a.Body);
            // A client that hangs up early, or a server disposed during a delay, ends in one of
            // the exceptions ignored below.
            ctx.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
    }

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
    }
}

/// <summary>Small PNG files for tests.</summary>
public static class TestPng
{
    public static byte[] Solid(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each scanline starts with its filter byte; 0 means the pixels follow unchanged.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++) { raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(a); }
        }
        var z = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this must happen before
        // the bytes are taken.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);
        return Png(width, height, 6, z.ToArray());
    }

    /// <summary>A header claiming a size, with a token pixel stream.</summary>
    public static byte[] Claiming(int width, int height) => Png(width, height, 6, new byte[] { 0x78, 0x9c, 3, 0, 0, 0, 0, 1 });

    /// <summary>
    /// Writes the signature and the three chunks a PNG needs. Sizes are big-endian; bytes 10 to 12
    /// of the header stay 0 for standard compression, standard filtering and no interlacing.
    /// </summary>
    private static byte[] Png(int width, int height, byte type, byte[] idat)
    {
        var o = new MemoryStream();
        o.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = type;
        Chunk(o, "IHDR", ihdr);
        Chunk(o, "IDAT", idat);
        Chunk(o, "IEND", Array.Empty<byte>());
        return o.ToArray();
    }

    /// <summary>
    /// The length covers the body alone, while the checksum covers kind and body.
    /// </summary>
    private static void Chunk(Stream o, string kind, byte[] body)
    {
        var len = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        o.Write(len);
        var k = System.Text.Encoding.ASCII.GetBytes(kind);
        o.Write(k);
        o.Write(body);
        // CRC-32 bit by bit: it starts with all bits set and is inverted when written, as PNG
        // requires.
        uint crc = 0xFFFFFFFF;
        foreach (var bt in k.Concat(body))
        {
            crc ^= bt;
            for (int i = 0; i < 8; i++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        var c = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(c, ~crc);
        o.Write(c);
    }
}

/// <summary>
/// Applies the chosen filter to pictures computed from a callback, so that a decoder's reversal of
/// each filter can be checked.
/// </summary>
public static class TestPngFiltered
{
    /// <summary>An RGBA picture whose every row is written with the given filter (0 to 4).</summary>
    public static byte[] Rgba(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel, int filter)
    {
        int stride = width * 4;
        // Plain pixels are kept for all rows, because filters predict from unfiltered neighbours,
        // not from the bytes already written.
        var rows = new byte[height][];
        for (int y = 0; y < height; y++)
        {
            rows[y] = new byte[stride];
            for (int x = 0; x < width; x++)
            {
                var p = pixel(x, y);
                rows[y][x * 4] = p.R; rows[y][x * 4 + 1] = p.G; rows[y][x * 4 + 2] = p.B; rows[y][x * 4 + 3] = p.A;
            }
        }
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel one pixel to the left (4 bytes back), above,
                // and above left; outside the picture they count as 0.
                int a = i >= 4 ? rows[y][i - 4] : 0, b = y > 0 ? rows[y - 1][i] : 0, c = i >= 4 && y > 0 ? rows[y - 1][i - 4] : 0;
                int pred = filter switch
                {
                    1 => a, 2 => b, 3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast keeps the difference modulo 256: a value of 10 predicted as 250 is
                // stored as 16, and 16 + 250 wraps back to 10.
                raw.WriteByte((byte)(rows[y][i] - pred));
            }
        }
        return TestPngRaw.Wrap(width, height, 6, 8, raw.ToArray(), null);
    }

    /// <summary>
    /// Returns the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

public static class TestPngRaw
{
    /// <summary>Raw scanlines (filter bytes included) as a PNG of the given type and depth.</summary>
    public static byte[] Wrap(int width, int height, byte type, byte depth, byte[] scanlines, byte[]? palette)
    {
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(scanlines);
        var o = new MemoryStream();
        o.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = depth;
        ihdr[9] = type;
        Write(o, "IHDR", ihdr);
        // The palette has to stand before the pixel data that refers to it; null leaves the chunk
        // out.
        if (palette != null) Write(o, "PLTE", palette);
        Write(o, "IDAT", z.ToArray());
        Write(o, "IEND", Array.Empty<byte>());
        return o.ToArray();
    }

    private static void Write(Stream o, string kind, byte[] body)
    {
        var len = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        o.Write(len);
        o.Write(System.Text.Encoding.ASCII.GetBytes(kind));
        o.Write(body);
        o.Write(new byte[4]); // the decoder does not check the checksum
    }
}

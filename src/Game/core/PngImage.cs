/*
 * Turns the bytes of a picture into an RGBA buffer or a texture, with one walk over the chunks and
 * then one over the rows. Decode wraps DecodeRgba and turns the expected exceptions into an error
 * text. DecodeRgba gathers header, palette, alpha table and compressed data, inflates the data,
 * then runs Unfilter and Pixel on one row at a time; Pixel reads its channel values through
 * Sample. Rows must be handled top to bottom, because each is restored from the one before it. No
 * state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine;

namespace Game;

/// <summary>
/// Decodes PNG pictures (every colour type, bit depths 1 to 16, not interlaced) into RGBA,
/// refusing anything larger than the given size before it inflates a byte. The format is taken
/// from the data's signature, never from a file name.
/// </summary>
public static class PngImage
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>
    /// The length test comes first because slicing fewer than 8 bytes would throw.
    /// </summary>
    public static bool LooksLikePng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>Decodes into a new texture, or gives none with the reason.</summary>
    public static PixelTexture? Decode(byte[] data, int maxWidth, int maxHeight, out string? error)
    {
        try
        {
            var (w, h, rgba) = DecodeRgba(data, maxWidth, maxHeight);
            var tex = new PixelTexture(w, h);
            tex.SetPixels32(rgba);
            tex.Apply();
            error = null;
            return tex;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentException or OverflowException)
        {
            // Only the exception types in the filter become an error text; others reach the
            // caller.
            error = e.Message;
            return null;
        }
    }

    /// <summary>Width, height and RGBA pixels, bottom row first.</summary>
    public static (int Width, int Height, byte[] Rgba) DecodeRgba(byte[] data, int maxWidth, int maxHeight)
    {
        if (!LooksLikePng(data)) throw new InvalidDataException("not a PNG picture");
        // The first chunk starts after the 8 signature bytes. A type of -1 means that no header
        // has been seen yet.
        int pos = 8, width = 0, height = 0, depth = 0, type = -1;
        byte[]? palette = null, alphaTable = null;
        // The compressed stream may be split over several IDAT chunks, so their bodies are joined
        // here before inflating.
        using var idat = new MemoryStream();
        bool ended = false;
        while (!ended)
        {
            if (pos + 8 > data.Length) throw new InvalidDataException("truncated PNG");
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string kind = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // A chunk takes 12 bytes besides its body: length 4, kind 4 and a trailing checksum 4.
            // The sum is done in 64 bits so that a length near the int limit cannot wrap and pass.
            if (length < 0 || pos + 12L + length > data.Length) throw new InvalidDataException("truncated PNG");
            var body = data.AsSpan(pos + 8, length);
            switch (kind)
            {
                case "IHDR":
                    if (length < 13) throw new InvalidDataException("bad PNG header");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8];
                    type = body[9];
                    if (width <= 0 || height <= 0) throw new InvalidDataException("bad PNG size");
                    // Checked while the header is read, so an oversized picture is refused before
                    // the pixel buffers are allocated.
                    if (width > maxWidth || height > maxHeight)
                        throw new InvalidDataException($"picture of {width} x {height} is above the {maxWidth} x {maxHeight} limit");
                    if (body[12] != 0) throw new InvalidDataException("interlaced PNG is not supported");
                    if (type is not (0 or 2 or 3 or 4 or 6) || depth is not (1 or 2 or 4 or 8 or 16)) throw new InvalidDataException("bad PNG colour type");
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": alphaTable = body.ToArray(); break;
                case "IDAT": idat.Write(body); break;
                case "IEND": ended = true; break;
            }
            // Chunk kinds without a case above are stepped over here.
            pos += 12 + length;
        }
        if (type < 0) throw new InvalidDataException("PNG without header");
        int channels = type switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit give (10 + 7) / 8 = 2 bytes.
        int stride = (width * bitsPerPixel + 7) / 8;
        // The distance in bytes to the matching byte of the pixel on the left, at least 1 for
        // packed pixels: 8-bit RGBA gives 4, 16-bit RGB gives 6, 1-bit grey gives 1.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // Each row is preceded by one filter byte, hence stride + 1.
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked, so it repeats until the buffer is
                // full; 0 means the data ended early.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("truncated PNG pixel data");
                read += n;
            }
        }
        var rgba = new byte[width * height * 4];
        // The first row has no row above it and is restored against these zeros.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int off = y * (stride + 1);
            byte filter = raw[off];
            Array.Copy(raw, off + 1, line, 0, stride);
            Unfilter(filter, line, prev, bpp);
            // Flips the picture: with width 2 and height 3, row 0 is written at byte 16 and row 2
            // at byte 0.
            int outRow = (height - 1 - y) * width * 4;
            for (int x = 0; x < width; x++) Pixel(line, x, type, depth, palette, alphaTable, rgba.AsSpan(outRow + x * 4, 4));
            (prev, line) = (line, prev);
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Restores a row in place. It must go left to right, because a is read from bytes of the same
    /// row that are already restored. Sums are made as int and cut to a byte, so they wrap modulo
    /// 256, while the average keeps its carry: (200 + 100) &gt;&gt; 1 is 150.
    /// </summary>
    private static void Unfilter(byte filter, byte[] line, byte[] prev, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + a),
                2 => (byte)(line[i] + b),
                3 => (byte)(line[i] + ((a + b) >> 1)),
                4 => (byte)(line[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException("bad PNG filter"),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c; ties go to a, then b. For a = 10, b = 20, c = 12
    /// the estimate is 18, the distances are 8, 2 and 6, and b is taken.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The index counts samples, not pixels. At 16 bits only the high byte is kept. Smaller depths
    /// are packed from the high bits down: at depth 2, index 5 is in byte 1 with shift 4 and mask
    /// 3.
    /// </summary>
    private static int Sample(byte[] line, int index, int depth)
    {
        if (depth == 8) return line[index];
        if (depth == 16) return line[index * 2];
        int perByte = 8 / depth;
        int shift = 8 - depth * (index % perByte + 1);
        return (line[index / perByte] >> shift) & ((1 << depth) - 1);
    }

    /// <summary>
    /// Stretches a small grey value to the full byte range, so the largest gives 255: 1 * 255, 3 *
    /// 85, 15 * 17. Depths 8 and 16 already arrive as a byte.
    /// </summary>
    private static byte Scale(int v, int depth) => depth switch
    {
        1 => (byte)(v * 255), 2 => (byte)(v * 85), 4 => (byte)(v * 17), _ => (byte)v,
    };

    private static void Pixel(byte[] line, int x, int type, int depth, byte[]? palette, byte[]? alpha, Span<byte> o)
    {
        switch (type)
        {
            case 0:
            {
                byte g = Scale(Sample(line, x, depth), depth);
                o[0] = o[1] = o[2] = g;
                o[3] = 255;
                break;
            }
            case 2:
                o[0] = (byte)Sample(line, x * 3, depth);
                o[1] = (byte)Sample(line, x * 3 + 1, depth);
                o[2] = (byte)Sample(line, x * 3 + 2, depth);
                o[3] = 255;
                break;
            case 3:
            {
                // The sample is a palette index, so it is not scaled.
                int i = Sample(line, x, depth);
                if (palette == null || i * 3 + 2 >= palette.Length) throw new InvalidDataException("PNG palette index out of range");
                o[0] = palette[i * 3];
                o[1] = palette[i * 3 + 1];
                o[2] = palette[i * 3 + 2];
                // The alpha table may be shorter than the palette; entries past its end are
                // opaque.
                o[3] = alpha != null && i < alpha.Length ? alpha[i] : (byte)255;
                break;
            }
            case 4:
                o[0] = o[1] = o[2] = (byte)Sample(line, x * 2, depth);
                o[3] = (byte)Sample(line, x * 2 + 1, depth);
                break;
            // Only type 6 arrives here, since the header check admits no other value.
            default:
                for (int k = 0; k < 4; k++) o[k] = (byte)Sample(line, x * 4 + k, depth);
                break;
        }
    }
}

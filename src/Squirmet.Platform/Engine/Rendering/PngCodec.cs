/*
 * Converts textures to PNG bytes and back. Encode deflates the flipped rows into one zlib stream,
 * then WriteChunk frames the header, data and end marker with lengths and checksums. Decode walks
 * the chunks, collects the compressed data, inflates it whole, then lets Unfilter restore each row
 * from the one above before expanding it to RGBA. The only shared state is two static tables that
 * are read and not changed after initialization, so calls do not affect one another.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Squirmet.Platform.Engine;

/// <summary>
/// PNG encoding (RGBA8) and decoding (8-bit greyscale, grey+alpha, RGB, RGBA and palette images,
/// not interlaced) for level pictures. PNG rows run top-down, textures bottom-up, so rows are flipped.
/// </summary>
internal static class PngCodec
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Texture t)
    {
        using var raw = new MemoryStream();
        // Closing the zlib stream writes its last block and checksum, so it must be disposed
        // before raw is read; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = t.width * 4;
            for (int row = 0; row < t.height; row++)
            {
                z.WriteByte(0); // no filter
                z.Write(t.pixels, (t.height - 1 - row) * stride, stride);
            }
        }
        using var png = new MemoryStream();
        png.Write(Signature);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, t.width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), t.height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", raw.ToArray());
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    public static Texture Decode(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new FormatException("Not a PNG file.");
        int pos = 8, width = 0, height = 0, colorType = -1, bitDepth = 0, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = Encoding.ASCII.GetString(data, pos + 4, 4);
            // A chunk is 4 length bytes, 4 type bytes, the body and a 4-byte CRC, hence 12 + len.
            // Checking here keeps the slice below inside the data.
            if (len < 0 || pos + 12 + len > data.Length) throw new FormatException("Truncated PNG chunk.");
            var body = data.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    interlace = body[12];
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": paletteAlpha = body.ToArray(); break;
                // Image data may be split over several IDAT chunks that form one zlib stream, so
                // the bodies are joined before inflating.
                case "IDAT": idat.Write(body); break;
            }
            pos += 12 + len;
            if (type == "IEND") break;
        }
        if (width <= 0 || height <= 0) throw new FormatException("PNG without a valid header.");
        if (bitDepth != 8 || interlace != 0) throw new FormatException($"PNG with bit depth {bitDepth} or interlacing is not supported.");
        // With 8-bit samples this is also the bytes per pixel that Unfilter needs; a palette pixel
        // is a single index byte.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new FormatException($"PNG colour type {colorType} is not supported.") };
        if (colorType == 3 && palette == null) throw new FormatException("Palette PNG without a palette.");

        int stride = width * channels;
        // One filter byte precedes each row: a 2 x 2 RGB image has stride 6 and needs 14 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // Read may return fewer bytes than asked for; only 0 means the stream ended early.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new FormatException("PNG image data is truncated.");
                read += n;
            }
        }

        var tex = new Texture(width, height);
        // Starts as zeros, which the filters expect as the row above the first.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int row = 0; row < height; row++)
        {
            int filter = raw[row * (stride + 1)];
            Array.Copy(raw, row * (stride + 1) + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, channels);
            int dst = (height - 1 - row) * width * 4;
            for (int x = 0; x < width; x++, dst += 4)
            {
                byte r, g, b, a = 255;
                switch (colorType)
                {
                    case 0: r = g = b = cur[x]; break;
                    case 4: r = g = b = cur[x * 2]; a = cur[x * 2 + 1]; break;
                    case 2: r = cur[x * 3]; g = cur[x * 3 + 1]; b = cur[x * 3 + 2]; break;
                    case 3:
                        int idx = cur[x];
                        // A 6-byte palette holds two colours: index 1 ends at byte 5 and passes,
                        // index 2 would need byte 8 and throws.
                        if (idx * 3 + 2 >= palette!.Length) throw new FormatException("PNG palette index out of range.");
                        r = palette[idx * 3]; g = palette[idx * 3 + 1]; b = palette[idx * 3 + 2];
                        // The alpha list may be shorter than the palette; entries past its end
                        // stay opaque.
                        if (paletteAlpha != null && idx < paletteAlpha.Length) a = paletteAlpha[idx];
                        break;
                    default: r = cur[x * 4]; g = cur[x * 4 + 1]; b = cur[x * 4 + 2]; a = cur[x * 4 + 3]; break;
                }
                tex.pixels[dst] = r; tex.pixels[dst + 1] = g; tex.pixels[dst + 2] = b; tex.pixels[dst + 3] = a;
            }
            (prev, cur) = (cur, prev);
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Undoes the filter in place. Going forward matters, since left must already be restored. Sums
    /// wrap at 256: with filter 1 and one byte per pixel, 10, 250, 10 becomes 10, 4, 14.
    /// </summary>
    private static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            int left = i >= bpp ? cur[i - bpp] : 0;
            int up = prev[i];
            int upLeft = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + left),
                2 => (byte)(cur[i] + up),
                3 => (byte)(cur[i] + ((left + up) >> 1)),
                4 => (byte)(cur[i] + Paeth(left, up, upLeft)),
                _ => throw new FormatException($"PNG row filter {filter} is not valid."),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and 20 wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        // The CRC covers type and body but not the length. Seed and final inversion stay outside
        // Crc so that the two calls chain.
        uint crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Precomputes eight bitwise CRC steps for each byte value. Entry 128 shifts down to 1 in seven
    /// steps, and the eighth yields 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

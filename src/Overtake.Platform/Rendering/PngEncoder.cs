/*
 * Turns a block of RGBA pixels into a complete PNG, held in memory, written to a stream or saved
 * to a path. Encode writes the signature and then three chunks in the order PNG demands: header,
 * compressed pixels, end mark. Each row passes through ChooseFilter, which stores differences from
 * neighbouring pixels because they usually compress better than raw values, and then into one zlib
 * stream. WriteChunk frames each chunk with its length and a checksum from the shared CRC table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Overtake.Platform.Rendering;

/// <summary>Writes 8-bit RGBA images as PNG files, so headless tools and the window host share one encoder.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Encodes RGBA bytes, rows from the top.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        using var ms = new MemoryStream();
        Encode(width, height, rgba, ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Both size checks throw before the first byte is written. The caller keeps ownership of the
    /// stream, which is neither closed nor rewound; surplus input bytes are ignored.
    /// </summary>
    public static void Encode(int width, int height, ReadOnlySpan<byte> rgba, Stream output)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        }

        int stride = width * 4;
        if (rgba.Length < (long)stride * height)
        {
            throw new ArgumentException($"expected {stride * height} bytes for {width}x{height} RGBA, got {rgba.Length}", nameof(rgba));
        }

        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bit depth
        header[9] = 6; // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR"u8, header);

        using (var idat = new MemoryStream())
        {
            // This stream must be disposed before the chunk is written, since closing it flushes
            // the last compressed data and the zlib checksum into idat; leaveOpen keeps idat
            // readable afterwards.
            using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
            {
                var filtered = new byte[stride + 1];
                var best = new byte[stride + 1];
                for (int y = 0; y < height; y++)
                {
                    ReadOnlySpan<byte> row = rgba.Slice(y * stride, stride);
                    // Prediction uses the unfiltered row above, which a decoder has already
                    // rebuilt by the time it needs it.
                    ReadOnlySpan<byte> prev = y > 0 ? rgba.Slice((y - 1) * stride, stride) : ReadOnlySpan<byte>.Empty;
                    ChooseFilter(row, prev, filtered, best);
                    z.Write(best);
                }
            }

            // GetBuffer avoids a copy but can be longer than what was written, so it is cut to
            // Length.
            WriteChunk(output, "IDAT"u8, idat.GetBuffer().AsSpan(0, (int)idat.Length));
        }

        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    public static void Save(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        // Resolving the full path first gives a bare file name a folder too.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        Encode(width, height, rgba, file);
    }

    public static void Save(string path, Texture2D texture) => Save(path, texture.Width, texture.Height, texture.Pixels);

    /// <summary>The PNG chunk checksum (CRC-32, ISO 3309) over the given bytes.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Inverting on entry undoes the inversion on exit, so passing an earlier result as crc
        // continues that checksum.
        crc ^= 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(data, Crc32(type)));
        output.Write(word);
    }

    /// <summary>Tries the five row filters and keeps the one with the smallest sum of magnitudes (the usual heuristic).</summary>
    private static void ChooseFilter(ReadOnlySpan<byte> row, ReadOnlySpan<byte> prev, byte[] scratch, byte[] best)
    {
        // Filter 0 always beats this start value, so best is filled for every row; on a tie the
        // lower filter number stays.
        long bestScore = long.MaxValue;
        for (byte filter = 0; filter <= 4; filter++)
        {
            if (prev.IsEmpty && (filter == 2 || filter == 4))
            {
                continue; // same as Sub / None on the first row
            }

            scratch[0] = filter;
            long score = 0;
            for (int i = 0; i < row.Length; i++)
            {
                // Four bytes back is the same channel of the pixel to the left.
                int a = i >= 4 ? row[i - 4] : 0;
                int b = prev.IsEmpty ? 0 : prev[i];
                int c = i >= 4 && !prev.IsEmpty ? prev[i - 4] : 0;
                int predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // Differences wrap modulo 256: 3 predicted as 5 stores 254, which scores 2, the
                // size of -2.
                byte v = (byte)(row[i] - predicted);
                scratch[i + 1] = v;
                score += v < 128 ? v : 256 - v;
            }

            if (score < bestScore)
            {
                bestScore = score;
                Array.Copy(scratch, best, scratch.Length);
            }
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. For 50, 60, 40 the estimate is 70, at distances
    /// 20, 10, 30, so 60 wins. Ties go to a, then b, and decoders rely on that order.
    /// </summary>
    internal static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}

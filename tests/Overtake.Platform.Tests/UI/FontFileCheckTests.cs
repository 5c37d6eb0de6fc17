/*
 * Checks FontFileCheck.Problem, which returns null for a sound font and a reason for a bad one.
 * Installed fonts must all pass; then Damage spoils a copy of DejaVu Sans in one named way, and
 * the reason must contain the matching fragment. Entry, TableOffset and FixChecksum read and patch
 * the font's big-endian table directory, so that damage lands in the chosen table and, where
 * needed, hides from the checksum test.
 */
using System.Buffers.Binary;
using Overtake.Platform.UI;

namespace Overtake.Platform.Tests.UI;

/// <summary>A damaged font is refused before the native rasteriser sees it; sound fonts pass.</summary>
public sealed class FontFileCheckTests : IDisposable
{
    /// <summary>
    /// The tests read this installed font, so they fail on a machine without it.
    /// </summary>
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case has its own folder, removed by
    /// Dispose.
    /// </summary>
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void EveryScalableFontOnTheMachinePasses()
    {
        string[] fonts = Directory.Exists("/usr/share/fonts")
            ? Directory.GetFiles("/usr/share/fonts", "*.*", SearchOption.AllDirectories)
                .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)).ToArray()
            : [];
        // Fails when the font folder is missing or empty; otherwise the check below would pass
        // with nothing tested.
        Assert.Contains(DejaVu, fonts);
        var refused = fonts.Select(f => (f, FontFileCheck.Problem(f))).Where(p => p.Item2 != null).ToList();
        // The message lists each refused font with its reason, so one run shows them all.
        Assert.True(refused.Count == 0, string.Join("\n", refused.Select(p => p.f + ": " + p.Item2)));
    }

    // label, damage done to DejaVu Sans, fragment of the reason.
    public static TheoryData<string, string> Damages() => new()
    {
        { "empty", "too short" },
        { "cut in the directory", "directory runs past the end" },
        { "cut in half", "lies outside the file" },
        { "signature zeroed", "unknown signature" },
        { "no tables", "a table directory of 0 tables" },
        { "flipped byte in glyf", "'glyf' fails its checksum" },
        { "flipped byte in head", "'head' fails its checksum" },
        { "table offset past the end", "lies outside the file" },
        { "loca past glyf, checksum fixed", "lies outside table 'glyf'" },
        { "cmap encoding past cmap, checksum fixed", "'cmap' encoding lies outside" },
        { "random bytes", "unknown signature" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFontIsRefusedWithItsFault(string damage, string reason)
    {
        byte[] font = File.ReadAllBytes(DejaVu);
        byte[] bad = Damage(font, damage);
        string path = dir.File("bad.ttf");
        File.WriteAllBytes(path, bad);

        string? problem = FontFileCheck.Problem(path);

        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void AFolderOrAMissingFileIsRefused()
    {
        Assert.Equal("it is a folder", FontFileCheck.Problem(dir.Path));
        Assert.Equal("the file does not exist", FontFileCheck.Problem(dir.File("none.ttf")));
    }

    private static byte[] Damage(byte[] font, string damage)
    {
        // Works on a copy, so the caller's array keeps the sound font.
        byte[] b = (byte[])font.Clone();
        switch (damage)
        {
            case "empty":
                return [];
            case "cut in the directory":
                // The header takes 12 bytes and each directory entry 16, so 40 bytes end inside
                // the second entry.
                return b[..40];
            case "cut in half":
                return b[..(b.Length / 2)];
            case "signature zeroed":
                b[0] = b[1] = b[2] = b[3] = 0;
                return b;
            case "no tables":
                // Bytes 4 and 5 hold the number of tables.
                b[4] = b[5] = 0;
                return b;
            case "flipped byte in glyf":
                b[TableOffset(b, "glyf") + 100] ^= 0x5A;
                return b;
            case "flipped byte in head":
                // Stays clear of bytes 8 to 11 of this table, the adjustment field that its
                // checksum leaves out.
                b[TableOffset(b, "head") + 18] ^= 0x01;
                return b;
            case "table offset past the end":
                // Only two bytes remain after this offset, so the table must run past the end of
                // the file.
                BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(Entry(b, "cmap") + 8), (uint)b.Length - 2);
                return b;
            case "loca past glyf, checksum fixed":
                {
                    int loca = TableOffset(b, "loca");
                    // This field of 'head' tells the width of the 'loca' entries: 0 means two
                    // bytes, otherwise four.
                    int format = BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(TableOffset(b, "head") + 50));
                    if (format == 0)
                    {
                        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(loca + 20), 0xFFFF);
                    }
                    else
                    {
                        // Entry 10 in both branches: 20 / 2 in the short format and 40 / 4 in the
                        // long one.
                        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(loca + 40), 0x7FFFFFFF);
                    }

                    // Without a matching checksum the font would be refused for that, and the
                    // bounds check would go untested.
                    FixChecksum(b, "loca");
                    return b;
                }

            case "cmap encoding past cmap, checksum fixed":
                // Offset 8 is the subtable offset in the first encoding record, after a 4-byte
                // header and two 2-byte ids.
                BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(TableOffset(b, "cmap") + 8), 0x00FFFFFF);
                FixChecksum(b, "cmap");
                return b;
            default:
                // The fixed seed gives the same bytes on every run, and the length stays that of
                // the real font.
                var random = new System.Random(7);
                random.NextBytes(b);
                return b;
        }
    }

    /// <summary>
    /// Returns where a table's 16-byte directory entry starts; entry 2, for example, is at 12 + 32
    /// = 44. Within it the tag is at 0, the checksum at 4, the offset at 8 and the length at 12.
    /// Throws if the tag is absent, so damage can't silently miss its table.
    /// </summary>
    private static int Entry(byte[] b, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int e = 12 + (16 * i);
            if (System.Text.Encoding.ASCII.GetString(b, e, 4) == tag)
            {
                return e;
            }
        }

        throw new InvalidOperationException("no table " + tag);
    }

    private static int TableOffset(byte[] b, string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(Entry(b, tag) + 8));

    /// <summary>
    /// Sums the table as big-endian 32-bit words with wrap-around and stores the result in its
    /// directory entry. Call it after the table has been changed. It does not suit 'head', whose
    /// adjustment field needs special treatment.
    /// </summary>
    private static void FixChecksum(byte[] b, string tag)
    {
        int e = Entry(b, tag);
        int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(e + 8));
        int length = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(e + 12));
        uint sum = 0;
        Span<byte> word = stackalloc byte[4];
        for (int i = 0; i < length; i += 4)
        {
            // The last word may be short: 10 bytes give words of 4, 4 and 2. Clearing pads it with
            // zeros instead of bytes left from the word before.
            word.Clear();
            b.AsSpan(offset + i, Math.Min(4, length - i)).CopyTo(word);
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(word));
        }

        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(e + 4), sum);
    }
}

/*
 * Decides whether a font file is sound enough to hand on, returning null for yes and a short
 * reason for the first fault. The path overload reads the bytes and passes them to the span
 * overload, which finds the font's table directory and checks each entry's bounds and checksum.
 * Structure then checks that the tables agree with each other and leaves the character map to
 * CheckCmap. The order matters: later steps slice and index with offsets and counts that earlier
 * steps have already limited.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace Overtake.Platform.UI;

/// <summary>
/// Checks a TrueType/OpenType file before the native font rasteriser reads it: that rasteriser trusts every
/// offset in the file, so a damaged font would crash the process instead of failing to load. The table
/// directory, each table's bounds and checksum and the tables the rasteriser walks (head, maxp, hhea, hmtx,
/// loca, glyf, cmap) are checked.
/// </summary>
public static class FontFileCheck
{
    /// <summary>Larger files are no UI font; reading one whole would only cost memory.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>Null when the file may be handed to the rasteriser, else the first fault found.</summary>
    public static string? Problem(string path)
    {
        byte[] data;
        // The whole file access sits in one try, since the file can vanish or be locked between
        // the checks and the read.
        try
        {
            // FileInfo.Exists is false for a folder, so without this test a folder would be
            // reported as missing.
            if (Directory.Exists(path))
            {
                return "it is a folder";
            }

            var info = new FileInfo(path);
            // Must come before Length, which throws for a missing file.
            if (!info.Exists)
            {
                return "the file does not exist";
            }

            if (info.Length > MaxBytes)
            {
                return $"the file is larger than {MaxBytes / (1024 * 1024)} MB";
            }

            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the file cannot be read: " + e.Message;
        }

        return Problem(data);
    }

    /// <summary>
    /// Checks bytes already in memory; 12 bytes is the fixed header that comes before the table
    /// entries.
    /// </summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
        {
            return "too short for a font";
        }

        uint tag = U32(data, 0);
        int start = 0;
        if (tag == Tag("ttcf"))
        {
            // A collection: the rasteriser reads its first font.
            if (data.Length < 16 || U32(data, 8) == 0)
            {
                return "an empty font collection";
            }

            // Held as a long so that an offset above int.MaxValue stays positive and fails the
            // test; the cast below is then in range.
            long first = U32(data, 12);
            if (first > data.Length - 12)
            {
                return "the collection's first font lies outside the file";
            }

            start = (int)first;
            tag = U32(data, start);
        }

        bool cff = tag == Tag("OTTO");
        if (tag != 0x00010000 && tag != Tag("true") && !cff)
        {
            return "not a TrueType or OpenType font (unknown signature)";
        }

        int count = U16(data, start + 4);
        if (count == 0 || count > 512)
        {
            return $"a table directory of {count} tables";
        }

        // Each entry takes 16 bytes after the 12-byte header, so 10 tables at start 0 need 172
        // bytes.
        if (start + 12 + (16 * count) > data.Length)
        {
            return "the table directory runs past the end of the file";
        }

        var tables = new Dictionary<uint, (int Offset, int Length)>();
        for (int i = 0; i < count; i++)
        {
            int entry = start + 12 + (16 * i);
            uint name = U32(data, entry);
            uint checksum = U32(data, entry + 4);
            long offset = U32(data, entry + 8);
            long length = U32(data, entry + 12);
            string label = TagText(name);
            // Offset is tested first so the subtraction cannot go negative. In a 1000-byte file,
            // offset 900 allows length 100 but not 101. Passing this makes the int casts and
            // slices below valid.
            if (offset > data.Length || length > data.Length - offset)
            {
                return $"table '{label}' lies outside the file";
            }

            if (name == Tag("head") && length >= 12)
            {
                // The whole-file adjustment sits inside head and is left out of its checksum.
                if (Sum(data.Slice((int)offset, (int)length), skipWordAt: 8) != checksum)
                {
                    return $"table '{label}' fails its checksum";
                }
            }
            else if (Sum(data.Slice((int)offset, (int)length), skipWordAt: -1) != checksum)
            {
                return $"table '{label}' fails its checksum";
            }

            // A repeated tag replaces the earlier entry instead of throwing as Add would;
            // Structure sees the last one.
            tables[name] = ((int)offset, (int)length);
        }

        return Structure(data, tables, cff);
    }

    /// <summary>
    /// Checks the tables against each other; expects entries whose bounds were already verified,
    /// because Table slices without testing.
    /// </summary>
    private static string? Structure(ReadOnlySpan<byte> data, Dictionary<uint, (int Offset, int Length)> tables, bool cff)
    {
        // Fonts with CFF outlines need no loca or glyf. The blank in "CFF " is part of the tag, as
        // Tag reads four characters.
        string[] needed = cff ? ["cmap", "head", "hhea", "hmtx", "maxp", "CFF "] : ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];
        foreach (string name in needed)
        {
            if (!tables.ContainsKey(Tag(name)))
            {
                return $"table '{name.Trim()}' is missing";
            }
        }

        ReadOnlySpan<byte> head = Table(data, tables, "head");
        ReadOnlySpan<byte> maxp = Table(data, tables, "maxp");
        ReadOnlySpan<byte> hhea = Table(data, tables, "hhea");
        // 54 bytes cover the furthest field read from head, the index format at byte 50.
        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5)
        {
            return "table 'head' is damaged";
        }

        int unitsPerEm = U16(head, 18);
        if (unitsPerEm is < 16 or > 16384)
        {
            return $"table 'head' gives {unitsPerEm} units per em";
        }

        // U16 gives 0 past the end, so short tables are refused here rather than read as zero
        // counts.
        if (maxp.Length < 6 || hhea.Length < 36)
        {
            return "table 'maxp' or 'hhea' is too short";
        }

        int glyphs = U16(maxp, 4);
        int metrics = U16(hhea, 34);
        // More metrics than glyphs would make the second term of the hmtx size below negative.
        if (glyphs == 0 || metrics == 0 || metrics > glyphs)
        {
            return $"{glyphs} glyphs with {metrics} horizontal metrics";
        }

        // Full metrics take 4 bytes, and each remaining glyph 2: 100 glyphs with 3 metrics need 12
        // + 194 = 206 bytes.
        if (Table(data, tables, "hmtx").Length < (4 * metrics) + (2 * (glyphs - metrics)))
        {
            return "table 'hmtx' is shorter than its glyphs need";
        }

        string? cmap = CheckCmap(Table(data, tables, "cmap"));
        // A cmap fault ends the check for both kinds; a CFF font also ends here when cmap is good,
        // having no loca to walk.
        if (cmap != null || cff)
        {
            return cmap;
        }

        int locFormat = (short)U16(head, 50);
        if (locFormat is not (0 or 1))
        {
            return $"table 'head' gives the glyph index format {locFormat}";
        }

        ReadOnlySpan<byte> loca = Table(data, tables, "loca");
        int glyfLength = Table(data, tables, "glyf").Length;
        int step = locFormat == 0 ? 2 : 4;
        // There is one entry more than there are glyphs, because a glyph ends where the next one
        // starts.
        if (loca.Length < (glyphs + 1) * step)
        {
            return "table 'loca' is shorter than its glyphs need";
        }

        long previous = 0;
        for (int i = 0; i <= glyphs; i++)
        {
            // The short format stores half the offset, so a stored 50 means byte 100.
            long at = locFormat == 0 ? 2L * U16(loca, 2 * i) : U32(loca, 4 * i);
            // Equal neighbours are allowed and mean a glyph without an outline; a step backwards
            // would give a negative length.
            if (at < previous || at > glyfLength)
            {
                return $"glyph {i.ToString(CultureInfo.InvariantCulture)} lies outside table 'glyf'";
            }

            previous = at;
        }

        return null;
    }

    /// <summary>
    /// Returns null when each listed encoding fits inside the table; offsets here count from the
    /// start of cmap, not of the file.
    /// </summary>
    private static string? CheckCmap(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4)
        {
            return "table 'cmap' is too short";
        }

        int count = U16(cmap, 2);
        // A 4-byte header is followed by 8 bytes per encoding, so 2 encodings need 20 bytes.
        if (count == 0 || 4 + (8 * count) > cmap.Length)
        {
            return "table 'cmap' lists more encodings than it holds";
        }

        for (int i = 0; i < count; i++)
        {
            long offset = U32(cmap, 4 + (8 * i) + 4);
            // Leaves room for the format and a 16-bit length, the two fields read next for the
            // older formats.
            if (offset + 4 > cmap.Length)
            {
                return "a 'cmap' encoding lies outside its table";
            }

            int format = U16(cmap, (int)offset);
            // The place and width of the length field depend on the format. Where a 32-bit length
            // would not fit, the guard fails and the case falls to -1, as unknown formats do; U32
            // would otherwise return 0 and pass.
            long length = format switch
            {
                0 or 2 or 4 or 6 => U16(cmap, (int)offset + 2),
                8 or 10 or 12 or 13 when offset + 8 <= cmap.Length => U32(cmap, (int)offset + 4),
                14 when offset + 6 <= cmap.Length => U32(cmap, (int)offset + 2),
                _ => -1,
            };
            if (length < 0 || offset + length > cmap.Length)
            {
                return $"a 'cmap' encoding of format {format} lies outside its table";
            }

            if (format == 4 && length >= 14)
            {
                // The field holds twice the segment count. Fixed fields take 16 bytes and each
                // segment 8, so 10 segments need 96.
                int segments = U16(cmap, (int)offset + 6) / 2;
                if (16 + (8 * segments) > length)
                {
                    return "a 'cmap' encoding of format 4 lists more ranges than it holds";
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Throws if the table is absent, so call it only for names that the needed list has confirmed.
    /// </summary>
    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, Dictionary<uint, (int Offset, int Length)> tables, string name)
    {
        (int offset, int length) = tables[Tag(name)];
        return data.Slice(offset, length);
    }

    /// <summary>The big-endian sum of 32-bit words, the last one padded with zeros.</summary>
    private static uint Sum(ReadOnlySpan<byte> table, int skipWordAt)
    {
        uint sum = 0;
        // Rounds down to whole words: a length of 10 gives 8, leaving 2 bytes for the tail.
        int whole = table.Length & ~3;
        for (int i = 0; i < whole; i += 4)
        {
            // Offsets here are multiples of 4, so -1 skips nothing and 8 skips the third word.
            if (i != skipWordAt)
            {
                sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(table[i..]));
            }
        }

        if (whole < table.Length)
        {
            Span<byte> last = stackalloc byte[4];
            // The language does not promise zeroed stackalloc memory, and the padding must be
            // zero: a tail of AB CD counts as 0xABCD0000.
            last.Clear();
            table[whole..].CopyTo(last);
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(last));
        }

        return sum;
    }

    /// <summary>
    /// Packs four characters, first one highest, to match U32 of the same bytes: "head" becomes
    /// 0x68656164. A shorter string throws.
    /// </summary>
    private static uint Tag(string four) => (uint)((four[0] << 24) | (four[1] << 16) | (four[2] << 8) | four[3]);

    /// <summary>
    /// Makes a tag fit for a message: bytes outside printable ASCII become '?', and trailing blanks
    /// go.
    /// </summary>
    private static string TagText(uint tag)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char ch = (char)((tag >> (24 - (8 * i))) & 0xFF);
            c[i] = ch is >= ' ' and <= '~' ? ch : '?';
        }

        return new string(c).TrimEnd();
    }

    /// <summary>
    /// Gives 0 instead of throwing past the end, so callers must check the length wherever 0 would
    /// look valid.
    /// </summary>
    private static uint U32(ReadOnlySpan<byte> data, int at) => at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data[at..]) : 0;

    private static int U16(ReadOnlySpan<byte> data, int at) => at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data[at..]) : 0;
}

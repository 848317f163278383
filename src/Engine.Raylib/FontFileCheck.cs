using System;
using System.Buffers.Binary;

namespace Engine.Raylib;

/// <summary>
/// Checks a TrueType/OpenType file before raylib sees it. raylib's font reader trusts the
/// offsets inside the file, so a truncated or damaged file can take the process down instead of
/// failing; every table must lie inside the file and match its checksum.
/// </summary>
internal static class FontFileCheck
{
    private const int HeaderSize = 12, RecordSize = 16;
    private const uint TrueType = 0x00010000, AppleTrueType = 0x74727565 /* true */, OpenTypeCff = 0x4F54544F /* OTTO */;

    /// <summary>Why <paramref name="data"/> is not a usable font, or null when it is.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderSize) return $"it is {data.Length} bytes long, too short for a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version != TrueType && version != AppleTrueType && version != OpenTypeCff) return "it is not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (HeaderSize + (long)tables * RecordSize > data.Length) return $"its table directory ({tables} tables) runs past the end of the file";
        bool outlines = false;
        int required = 0;
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(HeaderSize + i * RecordSize, RecordSize);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            uint expected = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            string name = TagName(tag);
            if (offset + length > data.Length) return $"table '{name}' runs past the end of the file (cut short?)";
            if (Checksum(data.Slice((int)offset, (int)length), name == "head") != expected) return $"table '{name}' fails its checksum (damaged)";
            if (name is "cmap" or "head" or "hhea" or "hmtx" or "maxp") required++;
            if (name is "glyf" or "CFF ") outlines = true;
        }
        if (required < 5 || !outlines) return "it lacks a table every font needs";
        return null;
    }

    /// <summary>The sum of the table as big-endian 32-bit words, zero-padded; in 'head' the whole-file adjustment counts as zero.</summary>
    private static uint Checksum(ReadOnlySpan<byte> table, bool isHead)
    {
        uint sum = 0;
        for (int i = 0; i < table.Length; i += 4)
        {
            if (isHead && i == 8) continue;
            uint word = 0;
            for (int b = 0; b < 4; b++) word = (word << 8) | (i + b < table.Length ? table[i + b] : 0u);
            sum = unchecked(sum + word);
        }
        return sum;
    }

    private static string TagName(uint tag) =>
        string.Create(4, tag, static (chars, t) =>
        {
            for (int i = 0; i < 4; i++)
            {
                char c = (char)((t >> (24 - 8 * i)) & 0xFF);
                chars[i] = c is >= ' ' and <= '~' ? c : '?';
            }
        });
}

/*
 * Decodes a byte range front to back through one cursor, which each successful read leaves just
 * past the bytes it consumed. The larger reads build on the varint: signed numbers, counts and
 * string lengths all go through it. Input that ends early or breaks a limit raises
 * ReplayFormatException.
 */
using System;
using System.Text;

namespace Engine.Replay;

/// <summary>Reads what <see cref="ByteWriter"/> wrote, checking every length against the bytes that are left.</summary>
internal sealed class ByteReader(byte[] data, int start, int end)
{
    public ByteReader(byte[] data) : this(data, 0, data.Length) { }

    public int position { get; private set; } = start;

    public int remaining => end - position;

    public bool atEnd => position >= end;

    public byte ReadByte()
    {
        if (position >= end) throw Truncated();
        return data[position++];
    }

    /// <summary>
    /// Low seven bits come first, so the bytes AC 02 give 0x2C + (2 &lt;&lt; 7) = 300.
    /// </summary>
    public ulong ReadVarint()
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = ReadByte();
            // The tenth byte may carry only the top bit of 64.
            if (shift == 63 && b > 1) throw new ReplayFormatException("the file is damaged (a number runs past 64 bits)");
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        throw new ReplayFormatException("the file is damaged (a number runs past 64 bits)");
    }

    public long ReadSigned()
    {
        ulong v = ReadVarint();
        // Undoes the zigzag fold: 0, 1, 2, 3 become 0, -1, 1, -2.
        return (long)(v >> 1) ^ -(long)(v & 1);
    }

    /// <summary>A count of things that each take at least <paramref name="bytesEach"/> bytes: never more than the bytes left could hold.</summary>
    public int ReadCount(int bytesEach, string what)
    {
        ulong n = ReadVarint();
        // Dividing the bytes left, rather than multiplying n, cannot overflow, and it bounds n so
        // the cast to int keeps its value.
        if (n > (ulong)(remaining / Math.Max(bytesEach, 1))) throw new ReplayFormatException($"the file is damaged (it announces {n} {what}, more than it holds)");
        return (int)n;
    }

    /// <summary>
    /// The bounds must lie within int, or the final cast would lose bits.
    /// </summary>
    public int ReadInt(string what, long min, long max)
    {
        long v = ReadSigned();
        if (v < min || v > max) throw new ReplayFormatException($"the file is damaged ({what} {v} is out of range)");
        return (int)v;
    }

    public ulong ReadUInt64()
    {
        // Checked up front, so a short read leaves the position unmoved.
        if (remaining < 8) throw Truncated();
        ulong v = 0;
        for (int i = 0; i < 8; i++) v |= (ulong)data[position + i] << (8 * i);
        position += 8;
        return v;
    }

    public string ReadString(string what)
    {
        int count = ReadCount(1, "bytes of " + what);
        // Malformed UTF-8 does not throw here; it decodes to replacement characters.
        string text = Encoding.UTF8.GetString(data, position, count);
        position += count;
        return text;
    }

    public void Skip(int count)
    {
        // A negative count would move the cursor backwards.
        if (count < 0 || count > remaining) throw Truncated();
        position += count;
    }

    private static ReplayFormatException Truncated() => new("the file is truncated");
}

using System;
using System.Text;

namespace Engine.Replay;

/// <summary>A growable byte buffer that is reused, so appending a frame allocates nothing once it has grown.</summary>
internal sealed class ByteWriter
{
    private byte[] data;

    public ByteWriter(int capacity = 4096) => data = new byte[Math.Max(capacity, 16)];

    public int length { get; private set; }

    public ReadOnlySpan<byte> written => data.AsSpan(0, length);

    public void Clear() => length = 0;

    public void WriteByte(byte value)
    {
        if (length == data.Length) Grow(1);
        data[length++] = value;
    }

    /// <summary>LEB128: seven bits a byte, low bits first, the top bit set on every byte but the last.</summary>
    public void WriteVarint(ulong value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    /// <summary>A signed value folded so that small magnitudes of either sign take few bytes.</summary>
    public void WriteSigned(long value) => WriteVarint(Zigzag(value));

    public static ulong Zigzag(long value) => (ulong)((value << 1) ^ (value >> 63));

    public void WriteUInt64(ulong value)
    {
        for (int i = 0; i < 8; i++) WriteByte((byte)(value >> (8 * i)));
    }

    public void WriteString(string text)
    {
        int count = Encoding.UTF8.GetByteCount(text);
        WriteVarint((ulong)count);
        if (length + count > data.Length) Grow(count);
        length += Encoding.UTF8.GetBytes(text, data.AsSpan(length));
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        if (length + bytes.Length > data.Length) Grow(bytes.Length);
        bytes.CopyTo(data.AsSpan(length));
        length += bytes.Length;
    }

    /// <summary>Sets bits of a byte already written (a flag decided before the data it announces).</summary>
    public void ClearBits(int offset, byte mask) => data[offset] &= (byte)~mask;

    private void Grow(int more)
    {
        long wanted = Math.Max((long)data.Length * 2, (long)length + more);
        Array.Resize(ref data, (int)Math.Min(wanted, Array.MaxLength));
    }
}

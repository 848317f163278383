using System;
using Engine.Core;

namespace Engine.Replay;

/// <summary>
/// FNV-1a (64 bits) taken a 32-bit word at a time: floats go in by their bits, so a difference in
/// the last bit of any value changes the hash. Cheap and allocation-free, for a hash every frame.
/// </summary>
public struct StateHasher
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong h;
    private bool started;

    public readonly ulong value => started ? h : Offset;

    public void Add(uint word)
    {
        if (!started)
        {
            h = Offset;
            started = true;
        }
        h = (h ^ word) * Prime;
    }

    public void Add(int value) => Add((uint)value);

    public void Add(bool value) => Add(value ? 1u : 0u);

    public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));

    public void Add(double value)
    {
        ulong bits = BitConverter.DoubleToUInt64Bits(value);
        Add((uint)bits);
        Add((uint)(bits >> 32));
    }

    public void Add(Vector3 v)
    {
        Add(v.x);
        Add(v.y);
        Add(v.z);
    }

    public void Add(Quaternion q)
    {
        Add(q.x);
        Add(q.y);
        Add(q.z);
        Add(q.w);
    }
}

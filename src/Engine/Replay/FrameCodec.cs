/*
 * Turns replay frames into bytes and back, with Write and Read as mirror images. A frame is a head
 * varint (flags plus delta), then the position if it moved, then a counted list of events, then
 * eight hash bytes if flagged. Write leaves the hash out: the caller appends it with WriteHash
 * before the next frame. Both directions advance the same last-value fields, so one instance must
 * serve one stream in one direction, from its first frame and without skipping any.
 */
using System;
using Engine.Core;
using Engine.Input;

namespace Engine.Replay;

/// <summary>
/// Frames to bytes and back. Values go in as the difference of their bits from the last one written
/// (the delta from the last delta, a position from the last position), zigzag-folded varints, so a
/// steady frame rate and a still pointer cost a byte a frame. See docs/replay-format.md.
/// </summary>
internal sealed class FrameCodec
{
    /// <summary>
    /// The flags fill the low FlagBits bits of the head; another flag needs a larger shift, which
    /// changes the format.
    /// </summary>
    private const int HashFlag = 1, EventsFlag = 2, MovedFlag = 4, FlagBits = 3;
    /// <summary>
    /// These numbers are stored in the file. Keys take the codes from FirstKey up, as 5 + (key
    /// &lt;&lt; 1 | down): key 3 pressed is 5 + 7 = 12.
    /// </summary>
    private const int PointerUp = 0, PointerDown = 1, Resize = 2, Look = 3, Host = 4, FirstKey = 5;
    /// <summary>Key codes fit the input module's 32-bit masks.</summary>
    private const int KeyLimit = 32;

    /// <summary>
    /// Starts at zero on both sides, so the first frame carries its delta's whole bit pattern.
    /// </summary>
    private int lastDelta;
    private int lastX, lastY;

    /// <summary>Writes the frame; returns the offset of its first byte, which holds the hash flag.</summary>
    public int Write(ByteWriter w, ReplayFrame f)
    {
        int start = w.length;
        int bits = BitConverter.SingleToInt32Bits(f.delta);
        // Subtracting as long keeps the difference of two ints from overflowing. A repeated delta
        // folds to 0 and leaves only flags, one byte; a difference of -2 folds to 3 and gives 24
        // before the flags.
        ulong head = ByteWriter.Zigzag((long)bits - lastDelta) << FlagBits;
        lastDelta = bits;
        if (f.hasHash) head |= HashFlag;
        if (f.hasEvents) head |= EventsFlag;
        if (f.moved) head |= MovedFlag;
        w.WriteVarint(head);
        // Goes before the pointer events because they share lastX and lastY; Read must take
        // positions in this same order.
        if (f.moved) WritePosition(w, f.position);
        if (f.hasEvents)
        {
            // Must equal the number of events written below, since Read loops exactly this often.
            // A resize counts once although it takes three varints.
            w.WriteVarint((ulong)(f.pointerCount + f.keyCount + (f.resized ? 1 : 0) + (f.lookChanged ? 1 : 0) + (f.hostAction != HostAction.None ? 1 : 0)));
            if (f.hostAction != HostAction.None)
            {
                w.WriteVarint(Host);
                w.WriteVarint((ulong)f.hostAction);
            }
            if (f.resized)
            {
                w.WriteVarint(Resize);
                w.WriteVarint((ulong)f.screenWidth);
                w.WriteVarint((ulong)f.screenHeight);
            }
            if (f.lookChanged)
            {
                w.WriteVarint(Look);
                w.WriteVarint(BitConverter.SingleToUInt32Bits(f.lookSensitivity));
                w.WriteVarint(f.invertLook ? 1UL : 0UL);
            }
            // Order is kept among pointer events and among keys, but not between the two.
            for (int i = 0; i < f.pointerCount; i++)
            {
                w.WriteVarint(f.pointer[i].down ? (ulong)PointerDown : PointerUp);
                WritePosition(w, f.pointer[i].position);
            }
            for (int i = 0; i < f.keyCount; i++)
                w.WriteVarint((ulong)(FirstKey + ((int)f.keys[i].key << 1 | (f.keys[i].down ? 1 : 0))));
        }
        // Varints store low bits first, so the flags sit in this byte however large the delta's
        // difference is.
        return start;
    }

    /// <summary>The hash of a frame written with the flag, once the frame has run.</summary>
    public static void WriteHash(ByteWriter w, ulong hash) => w.WriteUInt64(hash);

    /// <summary>Reads a whole frame, its hash included; throws <see cref="ReplayFormatException"/> on anything a recording cannot hold.</summary>
    public void Read(ByteReader r, ReplayFrame f)
    {
        f.Clear();
        ulong head = r.ReadVarint();
        long bits = lastDelta + Unzigzag(head >> FlagBits);
        if (bits < int.MinValue || bits > int.MaxValue) throw Damaged("a frame's length");
        lastDelta = (int)bits;
        f.delta = BitConverter.Int32BitsToSingle(lastDelta);
        // Written as a negated test so that NaN, which fails both comparisons, is refused too.
        if (!(f.delta >= 0f && f.delta <= 1f)) throw Damaged($"a frame of {f.delta} s");
        f.hasHash = (head & HashFlag) != 0;
        f.moved = (head & MovedFlag) != 0;
        if (f.moved) f.position = ReadPosition(r);
        if ((head & EventsFlag) != 0)
        {
            // Each event takes at least one byte, so the bytes left bound the loop.
            int n = r.ReadCount(1, "events in a frame");
            for (int i = 0; i < n; i++)
            {
                ulong code = r.ReadVarint();
                if (code == PointerUp || code == PointerDown) f.AddPointer(new PointerTransition(code == PointerDown, ReadPosition(r)));
                else if (code == Resize)
                {
                    f.resized = true;
                    f.screenWidth = ReplayHeader.ReadSide(r);
                    f.screenHeight = ReplayHeader.ReadSide(r);
                }
                else if (code == Look)
                {
                    f.lookChanged = true;
                    ulong lookBits = r.ReadVarint();
                    // A value wider than 32 bits becomes NaN, so the finite check below refuses it
                    // along with stored infinities and NaNs.
                    f.lookSensitivity = lookBits <= uint.MaxValue ? BitConverter.UInt32BitsToSingle((uint)lookBits) : float.NaN;
                    if (!float.IsFinite(f.lookSensitivity)) throw Damaged("a look sensitivity");
                    f.invertLook = r.ReadVarint() != 0;
                }
                else if (code == Host)
                {
                    ulong action = r.ReadVarint();
                    // None is refused because Write never emits it; an action added to the enum
                    // past PrivacyScreen needs this range widened.
                    if (action is < (ulong)HostAction.ResetProgress or > (ulong)HostAction.PrivacyScreen) throw Damaged($"a host action of kind {action}");
                    f.hostAction = (HostAction)action;
                }
                else
                {
                    ulong key = (code - FirstKey) >> 1;
                    // The subtraction above would wrap for a code below FirstKey, hence the test
                    // on code itself. Keys 1 to 31 pass, which are codes 7 to 68.
                    if (code < FirstKey || key == 0 || key >= KeyLimit) throw Damaged($"an input event of kind {code}");
                    f.AddKey(new KeyTransition((KeyCode)key, ((code - FirstKey) & 1) != 0));
                }
            }
        }
        // Last in the frame, because the hash is known only once the frame has run.
        if (f.hasHash) f.hash = r.ReadUInt64();
    }

    /// <summary>
    /// Differences are taken between the floats' bit patterns, which restores them exactly; an
    /// unchanged coordinate costs one byte.
    /// </summary>
    private void WritePosition(ByteWriter w, Vector2 p)
    {
        int x = BitConverter.SingleToInt32Bits(p.x), y = BitConverter.SingleToInt32Bits(p.y);
        w.WriteSigned((long)x - lastX);
        w.WriteSigned((long)y - lastY);
        lastX = x;
        lastY = y;
    }

    private Vector2 ReadPosition(ByteReader r)
    {
        lastX = NextBits(r, lastX);
        lastY = NextBits(r, lastY);
        var p = new Vector2(BitConverter.Int32BitsToSingle(lastX), BitConverter.Int32BitsToSingle(lastY));
        if (!float.IsFinite(p.x) || !float.IsFinite(p.y)) throw Damaged("a pointer position");
        return p;
    }

    private static int NextBits(ByteReader r, int last)
    {
        // The sum is made in long so that a difference leading outside int is caught before the
        // cast.
        long bits = last + r.ReadSigned();
        if (bits < int.MinValue || bits > int.MaxValue) throw Damaged("a pointer position");
        return (int)bits;
    }

    private static long Unzigzag(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);

    private static ReplayFormatException Damaged(string what) => new($"the file is damaged ({what})");
}

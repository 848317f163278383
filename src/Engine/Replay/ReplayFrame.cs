using Engine.Core;
using Engine.Input;

namespace Engine.Replay;

/// <summary>One frame of a recording: its delta, the input that reached the game in it, and its hash when one was kept.</summary>
internal sealed class ReplayFrame
{
    public float delta;
    public bool hasHash;
    public ulong hash;
    /// <summary>The pointer's position as its source reported it, when it moved.</summary>
    public bool moved;
    public Vector2 position;
    public bool resized;
    public int screenWidth, screenHeight;
    /// <summary>The view options, when the player changed them (from the pause menu) before this frame.</summary>
    public bool lookChanged;
    public float lookSensitivity;
    public bool invertLook;
    /// <summary>What the host did between the last frame and this one, outside the game's input.</summary>
    public HostAction hostAction;
    public PointerTransition[] pointer = new PointerTransition[8];
    public int pointerCount;
    public KeyTransition[] keys = new KeyTransition[8];
    public int keyCount;

    public bool hasEvents => pointerCount > 0 || keyCount > 0 || resized || lookChanged || hostAction != HostAction.None;

    public void Clear()
    {
        hasHash = moved = resized = lookChanged = false;
        hostAction = HostAction.None;
        pointerCount = keyCount = 0;
    }

    public void AddPointer(in PointerTransition e)
    {
        if (pointerCount == pointer.Length) System.Array.Resize(ref pointer, pointer.Length * 2);
        pointer[pointerCount++] = e;
    }

    public void AddKey(in KeyTransition e)
    {
        if (keyCount == keys.Length) System.Array.Resize(ref keys, keys.Length * 2);
        keys[keyCount++] = e;
    }
}

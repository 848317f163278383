using System;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// The pointer and key state of one runtime. In the input stage it polls the installed sources and
/// works out this frame's presses and releases (the UI routes the pointer right after). Added to
/// the runtime on first use.
/// </summary>
public sealed class InputModule : IFrameModule
{
    private static InputModule? cached;

    private readonly GameWorld runtime;
    private bool hasPosition;
    private uint keysHeld, keysDown, keysUp;

    private InputModule(GameWorld runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>The current runtime's module, created and added on first use.</summary>
    public static InputModule current
    {
        get
        {
            var rt = GameWorld.Current;
            // Input is read many times a frame; the cache saves the module search.
            if (cached != null && cached.runtime == rt) return cached;
            var module = rt.GetOrAddModule(static r => new InputModule(r));
            cached = module;
            return module;
        }
    }

    private IPointerSource pointerSource = new ScriptedPointer();
    private IKeySource? keys;

    /// <summary>
    /// The primary pointer. Defaults to a <see cref="ScriptedPointer"/>; the backend installs the
    /// mouse. A new source starts with the pointer lifted: the old one's press is not its own.
    /// </summary>
    public IPointerSource source
    {
        get => pointerSource;
        set
        {
            pointerSource = value;
            pointerEvents.SetDown(false, position);
        }
    }

    /// <summary>The keyboard, or null for none. A new one starts with every key up.</summary>
    public IKeySource? keySource
    {
        get => keys;
        set
        {
            keys = value;
            keyEvents.ReleaseAll();
        }
    }

    /// <summary>Held at the end of this frame (a tap taken whole from a backlog is down and up, not held).</summary>
    public bool held { get; private set; }

    /// <summary>Came down this frame.</summary>
    public bool pressedThisFrame { get; private set; }

    /// <summary>Lifted this frame.</summary>
    public bool releasedThisFrame { get; private set; }

    /// <summary>Screen pixels, origin bottom left; the last known position while not held.</summary>
    public Vector2 position { get; private set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; private set; }

    /// <summary>Where the pointer came down, in the frame it did (<see cref="pressedThisFrame"/>).</summary>
    public Vector2 pressPosition { get; private set; }

    internal int frameCount => runtime.clock.frameCount;

    internal float unscaledTime => (float)runtime.clock.unscaledTime;

    internal bool KeyHeld(KeyCode key) => (keysHeld & KeyBit(key)) != 0;

    internal bool KeyDown(KeyCode key) => (keysDown & KeyBit(key)) != 0;

    internal bool KeyUp(KeyCode key) => (keysUp & KeyBit(key)) != 0;

    /// <summary>Keys as bits of a mask, so a frame's key state is three integers.</summary>
    internal static uint KeyBit(KeyCode key) => key == KeyCode.None ? 0u : 1u << (int)key;

    void IFrameModule.OnInput() => Poll();

    /// <summary>
    /// Queued transitions of the pointer (or of one key) from which on a frame takes a whole tap,
    /// press and release at once: a long backlog then drains a tap per frame instead of half of one.
    /// </summary>
    internal const int Backlog = 4;

    // Events wait here from frame to frame: a frame shows at most one transition of the pointer
    // and of each key, so that a press and its release are never seen in the same frame (nor a
    // release and the next press), except while a backlog drains.
    private readonly PointerQueue pointerEvents = new();
    private readonly KeyQueue keyEvents = new();
    private readonly int[] keyBacklog = new int[32];

    private void Poll()
    {
        source.Poll(pointerEvents, out var at);
        pressedThisFrame = releasedThisFrame = false;
        int queued = pointerEvents.count;
        if (queued > 0)
        {
            int take = pointerEvents[0].down && queued >= Backlog ? 2 : 1;
            for (int i = 0; i < take; i++)
            {
                var e = pointerEvents[i];
                if (e.down)
                {
                    pressedThisFrame = true;
                    pressPosition = e.position;
                }
                else releasedThisFrame = true;
                held = e.down;
                // The frame of a transition is seen where it happened; later movement shows next frame.
                at = e.position;
            }
            pointerEvents.RemoveFront(take);
        }
        // The first reading has nothing to move from.
        delta = hasPosition ? at - position : Vector2.zero;
        position = at;
        hasPosition = true;

        keysDown = keysUp = 0;
        keySource?.Poll(keyEvents);
        if (keyEvents.count > 0) ApplyKeys();
    }

    private void ApplyKeys()
    {
        int n = keyEvents.count;
        System.Array.Clear(keyBacklog);
        for (int i = 0; i < n; i++) keyBacklog[(int)keyEvents[i].key & 31]++;
        uint touched = 0, pairOpen = 0;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var e = keyEvents[i];
            uint bit = KeyBit(e.key);
            bool apply;
            if ((touched & bit) == 0)
            {
                apply = true;
                touched |= bit;
                if (e.down && keyBacklog[(int)e.key & 31] >= Backlog) pairOpen |= bit;
            }
            else
            {
                apply = (pairOpen & bit) != 0 && !e.down;
                pairOpen &= ~bit;
            }
            if (!apply)
            {
                keyEvents.Set(kept++, e);
                continue;
            }
            if (e.down)
            {
                keysDown |= bit;
                keysHeld |= bit;
            }
            else
            {
                keysUp |= bit;
                keysHeld &= ~bit;
            }
        }
        keyEvents.Truncate(kept);
    }
}

using System;
using Engine.Core;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// The pointer and key state of one runtime. In the input stage it polls the installed sources,
/// works out this frame's presses and releases, then routes the pointer through the UI
/// (<see cref="EventSystem"/>). Added to the runtime on first use.
/// </summary>
public sealed class InputModule : IFrameModule
{
    private static InputModule? cached;
    private static readonly KeyCode[] keys = Enum.GetValues<KeyCode>();

    private readonly Runtime runtime;
    private bool hasPosition;
    private uint keysHeld, keysDown, keysUp;

    private InputModule(Runtime runtime)
    {
        this.runtime = runtime;
        ui = new UIRegistry();
        eventSystem = new EventSystem(this);
    }

    /// <summary>The current runtime's module, created and added on first use.</summary>
    public static InputModule current
    {
        get
        {
            var rt = Runtime.Current;
            // Input is read many times a frame; the cache saves the module search.
            if (cached != null && cached.runtime == rt) return cached;
            var module = rt.GetOrAddModule(static r => new InputModule(r));
            cached = module;
            return module;
        }
    }

    /// <summary>The current runtime's module if it was made, without making it (safe inside other modules' stages).</summary>
    internal static InputModule? existing
    {
        get
        {
            var rt = Runtime.Current;
            return cached != null && cached.runtime == rt ? cached : rt.GetModule<InputModule>();
        }
    }

    /// <summary>The primary pointer. Defaults to a <see cref="ScriptedPointer"/>; the backend installs the mouse.</summary>
    public IPointerSource source { get; set; } = new ScriptedPointer();

    /// <summary>The keyboard, or null for none.</summary>
    public IKeySource? keySource { get; set; }

    public EventSystem eventSystem { get; }

    /// <summary>The canvases and buttons of this runtime, for routing and drawing.</summary>
    internal readonly UIRegistry ui;

    /// <summary>Held this frame.</summary>
    public bool held { get; private set; }

    /// <summary>Came down this frame.</summary>
    public bool pressedThisFrame { get; private set; }

    /// <summary>Lifted this frame.</summary>
    public bool releasedThisFrame { get; private set; }

    /// <summary>Screen pixels, origin bottom left; the last known position while not held.</summary>
    public Vector2 position { get; private set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; private set; }

    internal int frameCount => runtime.clock.frameCount;

    internal float unscaledTime => (float)runtime.clock.unscaledTime;

    internal bool KeyHeld(KeyCode key) => (keysHeld & KeyBit(key)) != 0;

    internal bool KeyDown(KeyCode key) => (keysDown & KeyBit(key)) != 0;

    internal bool KeyUp(KeyCode key) => (keysUp & KeyBit(key)) != 0;

    /// <summary>Keys as bits of a mask, so a frame's key state is three integers.</summary>
    internal static uint KeyBit(KeyCode key) => key == KeyCode.None ? 0u : 1u << (int)key;

    void IFrameModule.OnInput()
    {
        Poll();
        eventSystem.Process();
    }

    private void Poll()
    {
        source.Poll(out bool down, out var at);
        // The first reading has nothing to move from.
        delta = hasPosition ? at - position : Vector2.zero;
        position = at;
        hasPosition = true;
        pressedThisFrame = down && !held;
        releasedThisFrame = !down && held;
        held = down;

        uint now = 0;
        if (keySource != null)
            foreach (var key in keys)
                if (key != KeyCode.None && keySource.IsDown(key)) now |= KeyBit(key);
        keysDown = now & ~keysHeld;
        keysUp = keysHeld & ~now;
        keysHeld = now;
    }
}

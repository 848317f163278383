using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// The UI of one runtime: its canvases and buttons, and the <see cref="EventSystem"/> that routes
/// the pointer to them in the input stage. Added on first use, always after the
/// <see cref="InputModule"/>, so that the pointer of the frame is read before it is routed.
/// </summary>
internal sealed class UIModule : IFrameModule
{
    private static UIModule? cached;

    private readonly GameWorld world;

    private UIModule(GameWorld world, InputModule input)
    {
        this.world = world;
        eventSystem = new EventSystem(input, ui);
    }

    /// <summary>The canvases and buttons of this runtime, for routing and drawing.</summary>
    public readonly UIRegistry ui = new();

    public EventSystem eventSystem { get; }

    /// <summary>The current runtime's module, created and added (after the input module) on first use.</summary>
    public static UIModule current
    {
        get
        {
            var world = GameWorld.Current;
            if (cached != null && cached.world == world) return cached;
            // The input module is made first, inside the factory, so that it is added before this one.
            var module = world.GetOrAddModule(static w => new UIModule(w, InputModule.current));
            cached = module;
            return module;
        }
    }

    /// <summary>The current runtime's module if it was made, without making it (safe inside other modules' stages).</summary>
    public static UIModule? existing
    {
        get
        {
            var world = GameWorld.Current;
            return cached != null && cached.world == world ? cached : world.GetModule<UIModule>();
        }
    }

    void IFrameModule.OnInput()
    {
        world.stages.Enter(FrameStage.UIEvents);
        eventSystem.Process();
    }
}

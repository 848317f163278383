namespace Engine.Core;

/// <summary>
/// The stages of one frame of the runtime (<c>Runtime.Tick</c>), in the order they run; each frame's time is split
/// among them by <see cref="FrameStageClock"/>.
/// </summary>
public enum FrameStage
{
    /// <summary>Polling the pointer and the keys.</summary>
    Input,

    /// <summary>The UI event system routing the frame's pointer events to their targets.</summary>
    UIEvents,

    /// <summary>Scene loads advancing, and the swap when one finishes.</summary>
    Scenes,

    /// <summary>Start of the components that have not started.</summary>
    Starts,

    /// <summary>Every FixedUpdate and the sequences waiting for a fixed step, over all the frame's fixed steps.</summary>
    FixedUpdate,

    /// <summary>The physics steps and their contact callbacks.</summary>
    Physics,

    /// <summary>Every Update (animators and particle systems included).</summary>
    Update,

    /// <summary>Timed sequences resuming and delayed calls firing.</summary>
    Sequences,

    /// <summary>The modules after the sequences: tweens, advertisement cards, notices.</summary>
    Tweens,

    /// <summary>Every LateUpdate.</summary>
    LateUpdate,

    /// <summary>Handing the 3D scene to the renderer (with a null renderer, next to nothing).</summary>
    Render,

    /// <summary>Handing the UI to the renderer.</summary>
    RenderUI,

    /// <summary>Sequences waiting for the end of the frame.</summary>
    EndOfFrame,

    /// <summary>The frame's destroys taking effect, and the settings written if they changed.</summary>
    Destroys,
}

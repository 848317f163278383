using Engine.Core;

namespace Engine.Raylib;

/// <summary>
/// Polls the window's events between the frame's logic and its drawing (it is added just ahead of
/// the renderer), which halves the longest stretch of a frame in which nothing is polled.
/// </summary>
internal sealed class InputPoll : IFrameModule
{
    private readonly RaylibInput input;

    public InputPoll(RaylibInput input) => this.input = input;

    void IFrameModule.OnRender() => input.PollEvents();
}

using System.Diagnostics;
using System.Threading;

namespace Engine.Raylib;

/// <summary>The real clock, sleep and event poll of the desktop host, for its <see cref="FramePacer"/>.</summary>
internal sealed class WindowWait : IFrameWait
{
    private readonly Stopwatch clock;
    private readonly RaylibInput input;

    public WindowWait(Stopwatch clock, RaylibInput input)
    {
        this.clock = clock;
        this.input = input;
    }

    public double now => clock.Elapsed.TotalSeconds;

    public void Sleep() => Thread.Sleep(1);

    public void Yield() => Thread.Yield();

    public void Poll() => input.PollEvents();
}

namespace Engine.Raylib;

/// <summary>What <see cref="FramePacer"/> needs of the machine while a frame waits for its slot.</summary>
internal interface IFrameWait
{
    /// <summary>A steady clock, in seconds.</summary>
    double now { get; }

    /// <summary>Sleeps for about a millisecond (longer where the system's timer is coarse).</summary>
    void Sleep();

    /// <summary>Gives up the processor for a moment without sleeping.</summary>
    void Yield();

    /// <summary>Polls the window's events and takes what they hold.</summary>
    void Poll();
}

using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// One sound a source plays on the device, with its own clock: clip seconds advance at the
/// voice's pitch in real time, and not at all while it is held.
/// </summary>
internal sealed class Voice
{
    public IAudioDevice device = null!;
    public object handle = null!;
    public AudioClip clip = null!;
    public bool loop;

    /// <summary>A one-shot's volume scale; 1 for the source's own clip.</summary>
    public float scale = 1f;

    public float rate { get; private set; }
    public bool running { get; private set; }

    private double played; // clip seconds up to `since`
    private double since;  // real time of the last change of rate or hold

    public void Begin(double now, float pitch, bool run)
    {
        played = 0;
        since = now;
        rate = pitch;
        running = run;
    }

    /// <summary>Clip seconds played, past the length for a loop.</summary>
    public double Position(double now) => running ? played + (now - since) * rate : played;

    /// <summary>Goes on from now at another rate or hold, keeping the position.</summary>
    public void Change(double now, float pitch, bool run)
    {
        played = Position(now);
        since = now;
        rate = pitch;
        running = run;
    }

    public bool Finished(double now) => !loop && Position(now) + Clock.Tolerance >= clip.length;
}

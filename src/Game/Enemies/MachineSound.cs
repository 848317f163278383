using Engine.Audio;
using Engine.Core;

namespace Game.Enemies;

/// <summary>
/// A machine's loop (a helicopter's rotor, a vehicle's engine) that follows how fast its object
/// moves: standing, it idles lower and a little quieter; at full speed it runs higher and louder.
/// The speed is the object's own, measured from frame to frame, and the note eases after it.
/// </summary>
public sealed class MachineSound : Behaviour
{
    public const float RestPitch = 0.85f, FullPitch = 1.2f;

    /// <summary>Share of the full volume at rest.</summary>
    public const float RestLevel = 0.7f;

    /// <summary>Seconds the note takes to follow most of a change of speed.</summary>
    public const float Response = 0.4f;

    public AudioSource? source;

    /// <summary>Units per second at which the loop runs at its highest.</summary>
    public float topSpeed = 8f;

    /// <summary>The loop's volume at full speed.</summary>
    public float volume = 1f;

    private Vector3 last;
    private bool placed;
    private float share;

    protected override void Update()
    {
        if (source == null) return;
        float dt = Time.deltaTime;
        var at = transform.position;
        if (placed && dt > 0f && topSpeed > 0f)
        {
            float target = Mathf.Clamp01(Vector3.Distance(at, last) / dt / topSpeed);
            share += (target - share) * Mathf.Min(1f, dt / Response);
        }
        last = at;
        placed = true;
        source.pitch = Mathf.Lerp(RestPitch, FullPitch, share);
        source.volume = volume * Mathf.Lerp(RestLevel, 1f, share);
    }
}

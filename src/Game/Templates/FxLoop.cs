using Engine.Core;
using Engine.Effects;

namespace Game.Templates;

/// <summary>Setup of the game's looping emitters (gun flashes, exhaust trails), the counterpart of <see cref="Fx.Burst"/>.</summary>
public static class FxLoop
{
    /// <summary>
    /// Makes <paramref name="ps"/> emit <paramref name="rate"/> particles a second for as long as it
    /// plays, each fading from <paramref name="from"/> to <paramref name="to"/>.
    /// </summary>
    public static void Emit(ParticleSystem ps, float rate, int max, ParticleRange life, ParticleRange speed, ParticleRange size,
        Color from, Color to, ParticleRenderMode mode, ParticleShape shape, bool playOnAwake)
    {
        // The burst setup with the burst swapped for a steady rate.
        Fx.Burst(ps, max, life, speed, size, from, to, mode, shape);
        ps.bursts = System.Array.Empty<ParticleBurst>();
        ps.playOnAwake = playOnAwake;
        ps.loop = true;
        ps.duration = 1f;
        ps.rateOverTime = rate;
    }
}

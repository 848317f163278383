using Engine.Core;
using Engine.Effects;

namespace Game.Content;

/// <summary>Builders of the game's particle effects, so flashes, smoke and sparks share their setup.</summary>
public static class Fx
{
    /// <summary>
    /// Makes <paramref name="ps"/> a single burst of <paramref name="count"/> particles that plays
    /// when its object appears and then ends, fading from <paramref name="from"/> to <paramref name="to"/>.
    /// </summary>
    public static void Burst(ParticleSystem ps, int count, ParticleRange life, ParticleRange speed, ParticleRange size,
        Color from, Color to, ParticleRenderMode mode, ParticleShape shape, float gravity = 0f)
    {
        ps.playOnAwake = true;
        ps.loop = false;
        ps.duration = 0.05f;
        ps.rateOverTime = 0f;
        ps.bursts = new[] { new ParticleBurst(0f, count) };
        ps.startLifetime = life;
        ps.startSpeed = speed;
        ps.startSize = size;
        ps.gravityModifier = gravity;
        ps.colorOverLifetime = new ParticleGradient(from, to);
        ps.shape = shape;
        ps.renderMode = mode;
        ps.maxParticles = count;
    }
}

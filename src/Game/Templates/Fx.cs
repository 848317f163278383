using Engine.Audio;
using Engine.Core;
using Engine.Effects;

namespace Game.Templates;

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

    /// <summary>
    /// A blast: a smoke cloud and a fireball from one point, with its bang, gone once the smoke has
    /// cleared. The gravity values let a barrel's smoke rise and its flames fall back; the size
    /// (0 to 1) picks how big the bang sounds.
    /// </summary>
    public static GameObject Explosion(string name, float smokeGravity = 0f, float fireGravity = 0f, float size = 1f)
    {
        var root = GameObject.CreateTemplate(name);
        var smoke = root.AddComponent<ParticleSystem>();
        Burst(smoke, 24, new ParticleRange(1.2f, 2f), new ParticleRange(1f, 3f), new ParticleRange(0.8f, 1.6f),
            new Color(0.3f, 0.28f, 0.26f, 0.8f), new Color(0.2f, 0.2f, 0.2f, 0f), ParticleRenderMode.BillboardSoftCircle, ParticleShape.Sphere(0.5f), smokeGravity);
        smoke.stopAction = ParticleStopAction.Destroy;
        var fire = new GameObject("Fire", root.transform).AddComponent<ParticleSystem>();
        Burst(fire, 30, new ParticleRange(0.3f, 0.7f), new ParticleRange(4f, 9f), new ParticleRange(0.5f, 1.1f),
            new Color(1f, 0.75f, 0.2f), new Color(0.9f, 0.2f, 0.05f, 0f), ParticleRenderMode.AdditiveGlow, ParticleShape.Sphere(0.5f), fireGravity);
        var bang = root.AddComponent<AudioSource>();
        bang.clip = SoundSynth.Blast(size);
        bang.playOnAwake = true;
        bang.spatialBlend = 1f;
        // A blast carries: it starts to fall off only well away from it.
        bang.minDistance = 12f + 10f * size;
        return root;
    }
}

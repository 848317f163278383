using Game.Core;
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
    /// A blast: a white-hot flash, a fireball, thrown chunks and a smoke cloud from one point, with
    /// its bang, gone once the smoke has cleared. The gravity values let a barrel's smoke rise and
    /// its flames fall back; the size (0 to 1) picks how big the bang sounds.
    /// </summary>
    public static GameObject Explosion(string name, float smokeGravity = 0f, float fireGravity = 0f, float size = 1f)
    {
        var root = GameObject.CreateTemplate(name);
        var smoke = root.AddComponent<ParticleSystem>();
        Smoke(smoke, 24, new ParticleRange(1.6f, 2.6f), new ParticleRange(0.8f, 1.6f), smokeGravity);
        smoke.stopAction = ParticleStopAction.Destroy;
        var flash = new GameObject("Flash", root.transform).AddComponent<ParticleSystem>();
        Burst(flash, 2, new ParticleRange(0.08f, 0.14f), 0f, new ParticleRange(2.6f, 3.4f),
            new Color(1f, 0.95f, 0.8f), new Color(1f, 0.7f, 0.3f, 0f), ParticleRenderMode.AdditiveGlow, ParticleShape.Sphere(0.1f));
        var fire = new GameObject("Fire", root.transform).AddComponent<ParticleSystem>();
        Burst(fire, 30, new ParticleRange(0.3f, 0.7f), new ParticleRange(4f, 9f), new ParticleRange(0.5f, 1.1f),
            new Color(1f, 0.75f, 0.2f), new Color(0.9f, 0.2f, 0.05f, 0f), ParticleRenderMode.AdditiveGlow, ParticleShape.Sphere(0.5f), fireGravity);
        // Flames burn down rather than vanish at full size.
        fire.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.45f);
        Debris(new GameObject("Debris", root.transform).AddComponent<ParticleSystem>(), 14, new Color(0.16f, 0.14f, 0.13f));
        var bang = root.AddComponent<AudioSource>();
        bang.clip = SoundBank.Blast(size).value;
        bang.playOnAwake = true;
        bang.spatialBlend = 1f;
        // A blast carries: it starts to fall off only well away from it.
        bang.minDistance = 12f + 10f * size;
        return root;
    }

    /// <summary>
    /// A burst of dark smoke that billows out as it fades, so it reads as a cloud and not as
    /// flat discs; a negative gravity lets it rise.
    /// </summary>
    public static void Smoke(ParticleSystem ps, int count, ParticleRange life, ParticleRange size, float gravity)
    {
        Burst(ps, count, life, new ParticleRange(1f, 3f), size,
            new Color(0.24f, 0.22f, 0.21f, 0.85f), new Color(0.42f, 0.41f, 0.40f, 0f), ParticleRenderMode.BillboardSoftCircle, ParticleShape.Sphere(0.5f), gravity);
        ps.drag = 1.2f;
        ps.sizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 2f);
    }

    /// <summary>
    /// Chunks thrown out of a blast: turning squares that fall back and shrink away at the end of
    /// their flight instead of popping out; never smaller on screen than a few pixels.
    /// </summary>
    public static void Debris(ParticleSystem ps, int count, Color color)
    {
        Burst(ps, count, new ParticleRange(0.8f, 1.3f), new ParticleRange(5f, 11f), new ParticleRange(0.08f, 0.22f),
            color, color, ParticleRenderMode.BillboardSquare, ParticleShape.Sphere(0.3f), 1.4f);
        ps.startRotation = new ParticleRange(0f, 360f);
        ps.angularVelocity = new ParticleRange(-540f, 540f);
        ps.sizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.7f, 1f), new Keyframe(1f, 0f));
        ps.minScreenSize = SmallBits;
    }

    /// <summary>Smallest share of the view's height for sparks, chunks and far flashes (4 pixels in a 960-pixel window).</summary>
    public const float SmallBits = 0.004f;
}

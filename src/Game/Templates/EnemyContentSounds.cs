using Game.Core;
using Engine.Audio;
using Engine.Core;

namespace Game.Templates;

/// <summary>The sounds the enemy templates share: their gunfire and the loops of their machines, made once.</summary>
internal static class EnemyContentSounds
{
    private const int GunfireVariants = 3;

    private static AudioClip[]? gunfire;
    private static int nextGunfire;

    internal static AudioClip[]? driverCries;

    /// <summary>A machine's loop that goes up in pitch and level with the object's speed, up to <paramref name="topSpeed"/>.</summary>
    public static AudioSource MachineLoop(GameObject root, AudioClip clip, float volume, float topSpeed)
    {
        var source = Loop(root, clip, volume);
        var follow = root.AddComponent<Game.Enemies.MachineSound>();
        follow.source = source;
        follow.volume = volume;
        follow.topSpeed = topSpeed;
        return source;
    }

    /// <summary>A loop placed on the object that follows it about, from the moment it is enabled.</summary>
    public static AudioSource Loop(GameObject root, AudioClip clip, float volume)
    {
        var source = root.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.playOnAwake = true;
        source.spatialBlend = 1f;
        source.minDistance = 10f;
        source.volume = volume;
        return source;
    }

    /// <summary>
    /// The enemy's gunfire, played while its muzzle flashes. Each template takes the next of a few
    /// patterns, so that a squad does not fire in step.
    /// </summary>
    public static AudioSource Gunfire(GameObject root)
    {
        if (gunfire == null)
        {
            gunfire = new AudioClip[GunfireVariants];
            for (int i = 0; i < gunfire.Length; i++) gunfire[i] = SoundBank.enemyGunfire[i].value;
        }
        var source = root.AddComponent<AudioSource>();
        source.clip = gunfire[nextGunfire++ % gunfire.Length];
        source.loop = true;
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.minDistance = 8f;
        source.volume = 0.55f;
        return source;
    }
}

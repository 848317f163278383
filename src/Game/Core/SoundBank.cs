using System.Collections.Generic;
using Engine.Audio;

namespace Game.Core;

/// <summary>
/// Every synthesised sound of the game, each made once per process. <see cref="MakeAhead"/> makes
/// them on a background thread from the moment the program starts, so that the first scene's build
/// does not spend its frame synthesising music and gunshots.
/// </summary>
public static class SoundBank
{
    public static readonly PreparedClip menuMusic = new(SoundSynth.MenuMusic);
    public static readonly PreparedClip playMusic = new(SoundSynth.PlayMusic);
    public static readonly PreparedClip click = new(SoundSynth.Click);
    public static readonly PreparedClip coinChime = new(SoundSynth.CoinChime);
    public static readonly PreparedClip whoosh = new(SoundSynth.Whoosh);
    public static readonly PreparedClip heartbeat = new(SoundSynth.Heartbeat);
    public static readonly PreparedClip purchase = new(SoundSynth.Purchase);
    public static readonly PreparedClip winStinger = new(SoundSynth.WinStinger);
    public static readonly PreparedClip lossStinger = new(SoundSynth.LossStinger);

    public static readonly PreparedClip gunshot = new(SoundSynth.Gunshot);
    public static readonly PreparedClip minigunShot = new(SoundSynth.MinigunShot);
    public static readonly PreparedClip minigunWhir = new(SoundSynth.MinigunWhir);
    public static readonly PreparedClip minigunSpinUp = new(SoundSynth.MinigunSpinUp);
    public static readonly PreparedClip sniperShot = new(SoundSynth.SniperShot);
    public static readonly PreparedClip scopeZoom = new(SoundSynth.ScopeZoom);
    public static readonly PreparedClip tankShot = new(SoundSynth.TankShot);
    public static readonly PreparedClip rocketLaunch = new(SoundSynth.RocketLaunch);
    public static readonly PreparedClip rocketFlight = new(SoundSynth.RocketFlight);
    public static readonly PreparedClip grenadeLaunch = new(SoundSynth.GrenadeLaunch);

    public static readonly PreparedClip impactBody = new(SoundSynth.ImpactBody);
    public static readonly PreparedClip impactMetal = new(SoundSynth.ImpactMetal);
    public static readonly PreparedClip impactGround = new(SoundSynth.ImpactGround);

    public static readonly PreparedClip hostageCry = new(SoundSynth.HostageCry);
    public static readonly PreparedClip rotor = new(SoundSynth.Rotor);
    public static readonly PreparedClip engine = new(SoundSynth.Engine);
    public static readonly PreparedClip[] enemyGunfire = Variants(3, SoundSynth.EnemyGunfire);
    public static readonly PreparedClip[] soldierDeaths = Variants(3, SoundSynth.SoldierDeath);
    public static readonly PreparedClip[] zombieGroans = Variants(3, SoundSynth.ZombieGroan);
    public static readonly PreparedClip[] zombieDeaths = Variants(3, SoundSynth.ZombieDeath);

    /// <summary>The blasts' sizes in use: a barrel, a helicopter's second blast, a vehicle, a large one.</summary>
    private static readonly float[] blastSizes = { 0.45f, 0.5f, 0.7f, 1f };

    private static readonly Dictionary<float, PreparedClip> blasts = MakeBlasts();

    /// <summary>The blast of a size from 0 (small) to 1 (large); a size not listed is made on its first use.</summary>
    public static PreparedClip Blast(float size)
    {
        lock (blasts)
        {
            if (!blasts.TryGetValue(size, out var blast)) blasts[size] = blast = new PreparedClip(() => SoundSynth.Blast(size));
            return blast;
        }
    }

    /// <summary>Starts making every sound on a background thread: a playable scene's first, then the enemies' and the rest.</summary>
    public static void MakeAhead()
    {
        var order = new List<PreparedClip>
        {
            menuMusic, playMusic, gunshot, impactGround, impactBody, impactMetal, click, coinChime, whoosh, heartbeat,
            purchase, winStinger, lossStinger, hostageCry, rotor, engine,
        };
        order.AddRange(enemyGunfire);
        order.AddRange(soldierDeaths);
        foreach (float size in blastSizes) order.Add(Blast(size));
        order.AddRange(new[] { minigunShot, minigunWhir, minigunSpinUp, tankShot, rocketLaunch, rocketFlight, grenadeLaunch, sniperShot, scopeZoom });
        order.AddRange(zombieGroans);
        order.AddRange(zombieDeaths);
        PreparedClip.MakeAhead(order);
    }

    /// <summary>The clips of a set of variants, made now where they are not yet.</summary>
    public static AudioClip[] Clips(PreparedClip[] variants)
    {
        var clips = new AudioClip[variants.Length];
        for (int i = 0; i < clips.Length; i++) clips[i] = variants[i].clip;
        return clips;
    }

    private static PreparedClip[] Variants(int count, System.Func<int, AudioClip> make)
    {
        var variants = new PreparedClip[count];
        for (int i = 0; i < count; i++)
        {
            int variant = i;
            variants[i] = new PreparedClip(() => make(variant));
        }
        return variants;
    }

    private static Dictionary<float, PreparedClip> MakeBlasts()
    {
        var made = new Dictionary<float, PreparedClip>();
        foreach (float size in blastSizes) made[size] = new PreparedClip(() => SoundSynth.Blast(size));
        return made;
    }
}

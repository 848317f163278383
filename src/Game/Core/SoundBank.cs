using System.Collections.Generic;
using Engine.Audio;
using Engine.Core;

namespace Game.Core;

/// <summary>
/// Every synthesised sound of the game, each made once per process: on its first use, or ahead of it
/// on a background thread from the moment the program starts (<see cref="Prepared.MakeAhead"/>), so
/// that the first scene's build does not spend its frame synthesising music and gunshots.
/// </summary>
public static class SoundBank
{
    public static readonly Prepared<AudioClip> menuMusic = new(SoundSynth.MenuMusic);
    public static readonly Prepared<AudioClip> playMusic = new(SoundSynth.PlayMusic);
    public static readonly Prepared<AudioClip> click = new(SoundSynth.Click);
    public static readonly Prepared<AudioClip> coinChime = new(SoundSynth.CoinChime);
    public static readonly Prepared<AudioClip> whoosh = new(SoundSynth.Whoosh);
    public static readonly Prepared<AudioClip> heartbeat = new(SoundSynth.Heartbeat);
    public static readonly Prepared<AudioClip> purchase = new(SoundSynth.Purchase);
    public static readonly Prepared<AudioClip> winStinger = new(SoundSynth.WinStinger);
    public static readonly Prepared<AudioClip> lossStinger = new(SoundSynth.LossStinger);

    public static readonly Prepared<AudioClip> gunshot = new(SoundSynth.Gunshot);
    public static readonly Prepared<AudioClip> minigunShot = new(SoundSynth.MinigunShot);
    public static readonly Prepared<AudioClip> minigunWhir = new(SoundSynth.MinigunWhir);
    public static readonly Prepared<AudioClip> minigunSpinUp = new(SoundSynth.MinigunSpinUp);
    public static readonly Prepared<AudioClip> sniperShot = new(SoundSynth.SniperShot);
    public static readonly Prepared<AudioClip> scopeZoom = new(SoundSynth.ScopeZoom);
    public static readonly Prepared<AudioClip> tankShot = new(SoundSynth.TankShot);
    public static readonly Prepared<AudioClip> rocketLaunch = new(SoundSynth.RocketLaunch);
    public static readonly Prepared<AudioClip> rocketFlight = new(SoundSynth.RocketFlight);
    public static readonly Prepared<AudioClip> grenadeLaunch = new(SoundSynth.GrenadeLaunch);

    public static readonly Prepared<AudioClip> impactBody = new(SoundSynth.ImpactBody);
    public static readonly Prepared<AudioClip> impactMetal = new(SoundSynth.ImpactMetal);
    public static readonly Prepared<AudioClip> impactGround = new(SoundSynth.ImpactGround);

    public static readonly Prepared<AudioClip> hostageCry = new(SoundSynth.HostageCry);
    public static readonly Prepared<AudioClip> rotor = new(SoundSynth.Rotor);
    public static readonly Prepared<AudioClip> engine = new(SoundSynth.Engine);
    public static readonly Prepared<AudioClip>[] enemyGunfire = Variants(3, SoundSynth.EnemyGunfire);
    public static readonly Prepared<AudioClip>[] soldierDeaths = Variants(3, SoundSynth.SoldierDeath);
    public static readonly Prepared<AudioClip>[] zombieGroans = Variants(3, SoundSynth.ZombieGroan);
    public static readonly Prepared<AudioClip>[] zombieDeaths = Variants(3, SoundSynth.ZombieDeath);

    /// <summary>The blasts' sizes in use: a barrel, a helicopter's second blast, a vehicle, a large one.</summary>
    private static readonly float[] blastSizes = { 0.45f, 0.5f, 0.7f, 1f };

    private static readonly Dictionary<float, Prepared<AudioClip>> blasts = MakeBlasts();

    /// <summary>The blast of a size from 0 (small) to 1 (large); a size not listed is made on its first use.</summary>
    public static Prepared<AudioClip> Blast(float size)
    {
        lock (blasts)
        {
            if (!blasts.TryGetValue(size, out var blast)) blasts[size] = blast = new Prepared<AudioClip>(() => SoundSynth.Blast(size));
            return blast;
        }
    }

    /// <summary>Every sound, in the order a run first needs them: a playable scene's first, then the enemies' and the rest.</summary>
    public static List<Prepared> InOrderOfNeed()
    {
        var order = new List<Prepared>
        {
            menuMusic, playMusic, gunshot, impactGround, impactBody, impactMetal, click, coinChime, whoosh, heartbeat,
            purchase, winStinger, lossStinger, hostageCry, rotor, engine,
        };
        order.AddRange(enemyGunfire);
        order.AddRange(soldierDeaths);
        foreach (float size in blastSizes) order.Add(Blast(size));
        order.AddRange(new Prepared[] { minigunShot, minigunWhir, minigunSpinUp, tankShot, rocketLaunch, rocketFlight, grenadeLaunch, sniperShot, scopeZoom });
        order.AddRange(zombieGroans);
        order.AddRange(zombieDeaths);
        return order;
    }

    /// <summary>The clips of a set of variants, made now where they are not yet.</summary>
    public static AudioClip[] Clips(Prepared<AudioClip>[] variants)
    {
        var clips = new AudioClip[variants.Length];
        for (int i = 0; i < clips.Length; i++) clips[i] = variants[i].value;
        return clips;
    }

    private static Prepared<AudioClip>[] Variants(int count, System.Func<int, AudioClip> make)
    {
        var variants = new Prepared<AudioClip>[count];
        for (int i = 0; i < count; i++)
        {
            int variant = i;
            variants[i] = new Prepared<AudioClip>(() => make(variant));
        }
        return variants;
    }

    private static Dictionary<float, Prepared<AudioClip>> MakeBlasts()
    {
        var made = new Dictionary<float, Prepared<AudioClip>>();
        foreach (float size in blastSizes) made[size] = new Prepared<AudioClip>(() => SoundSynth.Blast(size));
        return made;
    }
}

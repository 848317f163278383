/*
 * Runs one set of checks over the clips SoundSynth generates. Makers maps a name to the call that
 * builds a clip, and Sounds gives for a name the allowed length and whether the clip loops. The
 * test takes its rows from Sounds and looks the maker up by name, so a maker without a row is not
 * run, and a row without a maker fails on the lookup. The clip's own name must match the key as
 * well. The samples are read directly; nothing is played.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Audio;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class SoundSynthTests
{
    /// <summary>
    /// Holds delegates, not finished clips, so filling the table synthesises nothing and the test
    /// can call a maker twice. A maker that needs an argument is wrapped in a lambda that fixes it,
    /// and the clip must then name itself after the whole key: EnemyGunfire(1) has to return a clip
    /// called "EnemyGunfire1".
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> Makers = new()
    {
        ["Gunshot"] = SoundSynth.Gunshot,
        ["MinigunShot"] = SoundSynth.MinigunShot,
        ["SniperShot"] = SoundSynth.SniperShot,
        ["MinigunSpinUp"] = SoundSynth.MinigunSpinUp,
        ["MinigunWhir"] = SoundSynth.MinigunWhir,
        ["TankShot"] = SoundSynth.TankShot,
        ["RocketLaunch"] = SoundSynth.RocketLaunch,
        ["GrenadeLaunch"] = SoundSynth.GrenadeLaunch,
        ["RocketFlight"] = SoundSynth.RocketFlight,
        ["BlastSmall"] = () => SoundSynth.Blast(0f),
        ["BlastLarge"] = () => SoundSynth.Blast(1f),
        ["ImpactBody"] = SoundSynth.ImpactBody,
        ["ImpactMetal"] = SoundSynth.ImpactMetal,
        ["ImpactGround"] = SoundSynth.ImpactGround,
        ["EnemyGunfire1"] = () => SoundSynth.EnemyGunfire(1),
        ["Rotor"] = SoundSynth.Rotor,
        ["Engine"] = SoundSynth.Engine,
        ["SoldierDeath0"] = () => SoundSynth.SoldierDeath(0),
        ["HostageCry"] = SoundSynth.HostageCry,
        ["ZombieGroan1"] = () => SoundSynth.ZombieGroan(1),
        ["ZombieDeath0"] = () => SoundSynth.ZombieDeath(0),
        ["Purchase"] = SoundSynth.Purchase,
        ["WinStinger"] = SoundSynth.WinStinger,
        ["LossStinger"] = SoundSynth.LossStinger,
        ["Heartbeat"] = SoundSynth.Heartbeat,
        ["MenuMusic"] = SoundSynth.MenuMusic,
        ["PlayMusic"] = SoundSynth.PlayMusic,
        ["Click"] = SoundSynth.Click,
        ["CoinChime"] = SoundSynth.CoinChime,
        ["ScopeZoom"] = SoundSynth.ScopeZoom,
        ["Whoosh"] = SoundSynth.Whoosh,
    };

    /// <summary>
    /// Both length bounds are inclusive. The two Blast rows meet only at 2 s, so the argument has
    /// to change the length: Blast(0f) must last 0.8 to 2 s and Blast(1f) 2 to 4 s.
    /// </summary>
    public static TheoryData<string, float, float, bool> Sounds() => new()
    {
        // name, shortest and longest plausible length in seconds, whether it loops
        { "Gunshot", 0.15f, 0.5f, false },
        { "MinigunShot", 0.08f, 0.3f, false },
        { "SniperShot", 0.6f, 1.5f, false },
        { "MinigunSpinUp", 0.2f, 0.8f, false },
        { "MinigunWhir", 0.2f, 1f, true },
        { "TankShot", 0.4f, 1.5f, false },
        { "RocketLaunch", 0.5f, 1.5f, false },
        { "GrenadeLaunch", 0.1f, 0.6f, false },
        { "RocketFlight", 0.5f, 2f, true },
        { "BlastSmall", 0.8f, 2f, false },
        { "BlastLarge", 2f, 4f, false },
        { "ImpactBody", 0.05f, 0.3f, false },
        { "ImpactMetal", 0.1f, 0.5f, false },
        { "ImpactGround", 0.05f, 0.3f, false },
        { "EnemyGunfire1", 1.5f, 4f, true },
        { "Rotor", 0.5f, 2f, true },
        { "Engine", 0.5f, 2f, true },
        { "SoldierDeath0", 0.3f, 1f, false },
        { "HostageCry", 0.4f, 1.2f, false },
        { "ZombieGroan1", 2.5f, 5f, true },
        { "ZombieDeath0", 0.6f, 1.6f, false },
        { "Purchase", 0.2f, 0.8f, false },
        { "WinStinger", 0.8f, 2.5f, false },
        { "LossStinger", 0.8f, 2.5f, false },
        { "Heartbeat", 0.3f, 1f, false },
        { "MenuMusic", 6f, 16f, true },
        { "PlayMusic", 6f, 16f, true },
        { "Click", 0.01f, 0.08f, false },
        { "CoinChime", 0.2f, 0.8f, false },
        { "ScopeZoom", 0.2f, 0.6f, false },
        { "Whoosh", 0.25f, 0.8f, false },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_is_deterministic_mono_in_range_audible_and_plausibly_long(string name, float shortest, float longest, bool loops)
    {
        var clip = Makers[name]();
        // A second, separate synthesis; noise drawn from a generator that carries on between calls
        // would make it differ from the first.
        var again = Makers[name]();

        Assert.Equal(name, clip.name);
        Assert.Equal(1, clip.channels);
        Assert.Equal(44100, clip.frequency);
        Assert.InRange(clip.length, shortest, longest);
        // Compares exact floats and the sample count, with no tolerance.
        Assert.True(clip.samples.SequenceEqual(again.samples), "the same call gives the same samples");
        Assert.All(clip.samples, s => Assert.InRange(s, -1f, 1f)); // also rules out NaN
        // Takes the peak of the absolute values, so a strong negative swing counts too.
        Assert.True(clip.samples.Max(MathF.Abs) > 0.4f, "the sound is audible");
        // A loop goes on into its own start; anything else must end at rest.
        if (!loops) Assert.True(MathF.Abs(clip.samples[^1]) < 1e-3f, "the sound ends without a click");
    }
}

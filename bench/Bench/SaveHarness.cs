using System;
using System.Diagnostics;
using System.Globalization;
using Engine.Platform;

namespace Bench;

/// <summary>
/// What a settings save costs the frame that makes it: the store holding the keys a played game
/// keeps, one key changed before each save (as a kill changes the wallet), the old way (the frame
/// writes and flushes the file itself, <see cref="SettingsStore.Save"/>) and the new way (the frame
/// hands a snapshot to the background writer, <see cref="Settings.SaveIfDirty"/>), in turns in one
/// process so that a busy machine weighs on both alike. The writer is let finish between rounds,
/// as the frames between two changes of a game would. The first hand-over of the process is
/// timed apart: it is the one a game's first frame makes.
///   dotnet run -c Release --project bench/Bench -- saves [ROUNDS]
/// </summary>
public static class SaveHarness
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        using var folder = new ScratchFolder("fireline-saves-");
        var store = new SettingsStore(folder.Combine("settings.json"));
        Fill(store);
        Settings.Open(store);

        var clock = new Stopwatch();
        store.SetInt("Wallet", 1);
        clock.Restart();
        Settings.SaveIfDirty();
        double first = clock.Elapsed.TotalMilliseconds;
        store.WaitForWrites();

        var direct = new double[rounds];
        var handed = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            store.SetInt("Wallet", 2 * i + 2);
            clock.Restart();
            store.Save();
            direct[i] = clock.Elapsed.TotalMilliseconds;

            store.SetInt("Wallet", 2 * i + 3);
            clock.Restart();
            Settings.SaveIfDirty();
            handed[i] = clock.Elapsed.TotalMilliseconds;
            store.WaitForWrites();
        }
        if (store.isDirty) return Fail("the last save did not reach the disk");

        Console.WriteLine($"first hand-over of the process: {first:0.000} ms");
        Print("written by the frame", direct);
        Print("handed to the writer", handed);
        Array.Sort(direct);
        Array.Sort(handed);
        Console.WriteLine($"saves {rounds}: the frame's cost, handed over / written by the frame: median {handed[rounds / 2] / direct[rounds / 2]:0.000}x, max {handed[^1] / direct[^1]:0.000}x");
        return 0;
    }

    /// <summary>The keys of a player some levels in: progress, upgrades, options and privacy choices.</summary>
    private static void Fill(SettingsStore store)
    {
        string[] ints = ["currentLevel", "levelWallet", "Wallet", "selectedWeapon", "ProgressLevel", "FireSpeedLevel", "DamageLevel", "invertLook", "fullScreen", "vsync", "quality", "privacyShown", "personalisedAds", "analytics"];
        for (int i = 0; i < ints.Length; i++) store.SetInt(ints[i], i + 1);
        string[] floats = ["gunFiil", "FireSpeed", "Damage", "volume", "effectsVolume", "musicVolume", "lookSensitivity"];
        for (int i = 0; i < floats.Length; i++) store.SetFloat(floats[i], 0.1f * (i + 1));
        store.Save();
    }

    private static void Print(string what, double[] times)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        int over = 0;
        foreach (double t in sorted) if (t > 0.5) over++;
        Console.WriteLine($"{what}: median {sorted[sorted.Length / 2]:0.000} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:0.000} ms, max {sorted[^1]:0.000} ms, {over} of {sorted.Length} over 0.5 ms");
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("saves: " + why);
        return 1;
    }
}

using System;
using System.Collections.Generic;
using System.Diagnostics;
using Engine.Core;
using Engine.Platform;
using Engine.Raylib;

namespace RenderBench;

/// <summary>
/// The cost of each quality switch in one window and one process: the same scene (its light asks
/// for shadows) drawn low (no shadows, no smoothing), with shadows only, with smoothing only and
/// high (both), taking turns three times so that a busy machine weighs on all of them alike.
/// </summary>
public static class QualityRun
{
    private const int Warmup = 60;
    private const int Frames = 300;
    private const int Rounds = 3;

    /// <summary>The settings compared, the first being the baseline.</summary>
    internal static readonly (string name, bool shadows, bool smoothing)[] settings =
    {
        ("low", false, false),
        ("shadows", true, false),
        ("smoothing", false, true),
        ("high", true, true),
    };

    public static void Run(DesktopHost host)
    {
        var frames = new List<double>[settings.Length];
        var renderCpu = new List<double>[settings.Length];
        var allocated = new long[settings.Length];
        for (int k = 0; k < settings.Length; k++)
        {
            frames[k] = new List<double>(Rounds * Frames);
            renderCpu[k] = new List<double>(Rounds * Frames);
        }
        var watch = new Stopwatch();
        for (int round = 0; round < Rounds; round++)
        {
            for (int k = 0; k < settings.Length; k++)
            {
                host.renderer.shadows = settings[k].shadows;
                host.renderer.smoothing = settings[k].smoothing;
                host.RunFrames(Warmup);
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Frames; i++)
                {
                    watch.Restart();
                    host.RunFrames(1);
                    frames[k].Add(watch.Elapsed.TotalMilliseconds);
                    renderCpu[k].Add(host.renderer.renderMilliseconds);
                }
                allocated[k] += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        Console.WriteLine($"quality switches at {Screen.width}x{Screen.height}, {Rounds} x {Frames} frames each, taking turns");
        double low = RenderHarness.Median(frames[0]);
        for (int k = 0; k < settings.Length; k++)
        {
            double median = RenderHarness.Median(frames[k]);
            Console.WriteLine($"{settings[k].name,-10} median {median:0.00} ms, p95 {RenderHarness.Percentile(frames[k], 0.95):0.00} ms, " +
                $"render CPU {RenderHarness.Median(renderCpu[k]):0.00} ms, {median / low:0.00} x low, {(double)allocated[k] / (Rounds * Frames):0.#} B per frame");
        }
    }
}

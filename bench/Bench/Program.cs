using System;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// Benchmarks, run by hand in Release:
///   dotnet run -c Release --project bench/Bench -- --filter '*'      every BenchmarkDotNet benchmark
///   dotnet run -c Release --project bench/Bench -- frames             whole-frame harness (time and bytes per frame)
///   dotnet run -c Release --project bench/Bench -- sim [LEVEL]        a shipped level played with the minigun (time and bytes per frame)
///   dotnet run -c Release --project bench/Bench -- scenes [LOADS]     scene change time, longest frame, memory over level loads
///   dotnet run -c Release --project bench/Bench -- crowd [--enemies N] a level of 72 (or N) moving enemies (time and bytes per frame)
///   dotnet run -c Release --project bench/Bench -- audio FILE.wav     peak, loudness, clipping and low end of a run's mix (bench/audio.sh)
///   dotnet run -c Release --project bench/Bench -- clips [DIR]        time to make every synthesised sound, each one's level and low end (and WAVs)
///   dotnet run -c Release --project bench/Bench -- first-calls        what the first clip event and delayed call by name cost their frame
///   dotnet run -c Release --project bench/Bench -- saves [ROUNDS]     what a settings save costs the frame, written there or handed to the writer
///   dotnet run -c Release --project bench/Bench -- replay [LEVEL]     what recording and the per-frame state hash cost a frame, and the recording's size
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") return FrameHarness.Run(args.AsSpan(1).ToArray());
        if (args.Length > 0 && args[0] == "sim") return SimulationHarness.Run(args.AsSpan(1).ToArray());
        if (args.Length > 0 && args[0] == "scenes") return SceneChangeHarness.Run(args.AsSpan(1).ToArray());
        if (args.Length > 0 && args[0] == "clips") return ClipReport.Run(args.AsSpan(1).ToArray());
        if (args.Length > 0 && args[0] == "audio") return AudioReport.Run(args.AsSpan(1).ToArray());
        if (args.Length > 0 && args[0] == "first-calls") return FirstCallHarness.Run(args.AsSpan(1).ToArray());
        if (args.Length > 0 && args[0] == "saves") return SaveHarness.Run(args.AsSpan(1).ToArray());
        if (args.Length > 0 && args[0] == "replay") return ReplayHarness.Run(args.AsSpan(1).ToArray());
        if (args.Length > 0 && args[0] == "crowd") return CrowdHarness.Run(args.AsSpan(1).ToArray());
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

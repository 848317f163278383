using System;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// Benchmarks, run by hand in Release:
///   dotnet run -c Release --project bench/Bench -- --filter '*'      every BenchmarkDotNet benchmark
///   dotnet run -c Release --project bench/Bench -- frames             whole-frame harness (time and bytes per frame)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") return FrameHarness.Run(args.AsSpan(1).ToArray());
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

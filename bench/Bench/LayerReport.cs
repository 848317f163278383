using System;
using System.IO;
using TestSupport;

namespace Bench;

/// <summary>
/// Prints each assembly's namespaces with the namespaces they use, the counts of arrows and of
/// namespaces on cycles, and each cycle with a reference behind every arrow (the same reading the
/// engine's layer test makes).
/// </summary>
internal static class LayerReport
{
    private static readonly string[] Assemblies = ["Engine", "Engine.Raylib", "Game"];

    /// <summary>Arguments: assembly names (all three by default), `--why` for every reference behind each arrow.</summary>
    public static int Run(string[] args)
    {
        bool why = Array.IndexOf(args, "--why") >= 0;
        string[] names = Array.FindAll(args, a => a != "--why");
        int cycles = 0;
        foreach (string name in names.Length > 0 ? names : Assemblies)
        {
            var graph = NamespaceGraph.Read(Path.Combine(AppContext.BaseDirectory, name + ".dll"));
            Console.WriteLine(graph.Print(why));
            cycles += graph.Cycles().Count;
        }
        return cycles == 0 ? 0 : 1;
    }
}

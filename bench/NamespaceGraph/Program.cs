using System;
using System.Collections.Generic;

namespace NamespaceGraph;

/// <summary>
/// Prints which namespaces of an assembly use which (the counts of namespaces, arrows and
/// namespaces in cycles first), and each cycle with a reference behind every arrow; with
/// --why FROM TO, every reference that makes that arrow. Exits with 1 when there is a cycle.
///   dotnet run --project bench/NamespaceGraph -- src/Engine/bin/Debug/net10.0/Engine.dll [--why FROM TO]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: NamespaceGraph ASSEMBLY.dll... [--why FROM TO]");
            return 2;
        }
        string? whyFrom = null, whyTo = null;
        var paths = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--why" && i + 2 < args.Length) { whyFrom = args[++i]; whyTo = args[++i]; }
            else paths.Add(args[i]);
        }
        bool cycles = false;
        foreach (string path in paths)
        {
            var graph = TestSupport.NamespaceGraph.Read(path);
            Console.Write(graph.Print());
            if (whyFrom != null && whyTo != null)
                foreach (string reason in graph.Reasons(whyFrom, whyTo)) Console.WriteLine($"  why: {reason}");
            cycles |= graph.Cycles().Count > 0;
        }
        return cycles ? 1 : 0;
    }
}

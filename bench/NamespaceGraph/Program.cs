using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace NamespaceGraph;

/// <summary>
/// Prints which namespaces of an assembly use which, and the groups of namespaces that use each
/// other in a circle. Exits with 1 when there is a circle.
///   dotnet run --project bench/NamespaceGraph -- src/Game/bin/Debug/net10.0/Game.dll [--why FROM TO]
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
        foreach (var path in paths) cycles |= Report(path, whyFrom, whyTo);
        return cycles ? 1 : 0;
    }

    private static bool Report(string path, string? whyFrom, string? whyTo)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var references = new TypeReferences(reader);
        var edges = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        var why = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var handle in reader.TypeDefinitions)
        {
            string from = references.NamespaceOf(handle);
            if (Skipped(from)) continue;
            if (!edges.ContainsKey(from)) edges[from] = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var used in references.Of(handle, rva => pe.GetMethodBody(rva)))
            {
                string to = references.NamespaceOf(used);
                if (Skipped(to) || to == from) continue;
                edges[from].Add(to);
                if (from == whyFrom && to == whyTo) why.Add($"{references.NameOf(handle)} -> {references.NameOf(used)}");
            }
        }
        var groups = Cycles.Find(edges);
        int inCycles = groups.Sum(g => g.Count);
        Console.WriteLine($"{Path.GetFileName(path)}: {edges.Count} namespaces, {inCycles} in cycles");
        foreach (var (from, to) in edges) Console.WriteLine($"  {from} -> {string.Join(", ", to)}");
        foreach (var g in groups) Console.WriteLine($"  cycle: {string.Join(", ", g)}");
        foreach (var line in why) Console.WriteLine($"  why: {line}");
        return groups.Count > 0;
    }

    // The global namespace and the compiler's generated helpers (regex sources) are nobody's layer.
    private static bool Skipped(string ns) => ns.Length == 0 || ns.StartsWith("System.", StringComparison.Ordinal);
}

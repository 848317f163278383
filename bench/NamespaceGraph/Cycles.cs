/*
 * Find walks the graph depth first, numbering nodes as it meets them and keeping for each the
 * lowest number found reachable among nodes still on the stack. A node whose two numbers agree
 * closes a group.
 */
using System;
using System.Collections.Generic;

namespace NamespaceGraph;

/// <summary>The strongly connected groups of more than one node in a directed graph (Tarjan's walk).</summary>
internal static class Cycles
{
    public static List<List<string>> Find(IReadOnlyDictionary<string, SortedSet<string>> edges)
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        int next = 0;

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            if (edges.TryGetValue(v, out var targets))
                foreach (var w in targets)
                {
                    if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                    else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
                }
            // With a to b and b to a, b's low falls to 0, so b returns here and stays stacked
            // until a pops both.
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            // A node alone is dropped, even one with an edge to itself.
            if (group.Count > 1) { group.Sort(StringComparer.Ordinal); groups.Add(group); }
        }

        foreach (var v in edges.Keys) if (!index.ContainsKey(v)) Visit(v);
        return groups;
    }
}

using System;
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> and the string pulling that turns its cell path into corners.
/// Every buffer is sized to the grid once, so a query allocates nothing; marks carry a search
/// number instead of being cleared, so a short search costs only the cells it touches.
/// </summary>
internal sealed class NavPathfinder
{
    private const float kDiagonal = 1.41421356f;
    // A hair over the true distance: among equal paths the search keeps to the one nearest the goal.
    private const float kHeuristicWeight = 1.001f;

    private readonly NavGrid grid;
    private readonly int[] neighbourOffset = new int[8];
    private readonly float[] stepCost = { 1f, 1f, 1f, 1f, kDiagonal, kDiagonal, kDiagonal, kDiagonal };
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;
    /// <summary>Slot in the heap, or -1 once the cell is closed.</summary>
    private readonly int[] heapSlot;
    private readonly int[] heap;
    private readonly float[] heapKey;
    private readonly int[] path;
    private int heapCount;
    private int search;

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid;
        int n = grid.cellCount;
        for (int d = 0; d < 8; d++) neighbourOffset[d] = NavGrid.stepZ[d] * grid.width + NavGrid.stepX[d];
        cost = new float[n];
        parent = new int[n];
        seen = new int[n];
        heapSlot = new int[n];
        heap = new int[n];
        heapKey = new float[n];
        path = new int[n];
    }

    /// <summary>
    /// Finds the cheapest cell path from start to goal (both walkable, in one region) and writes
    /// the corners from <paramref name="from"/> to <paramref name="to"/>. False when none exists.
    /// </summary>
    public bool FindPath(int start, int goal, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        int count = FindCells(start, goal);
        if (count == 0) return false;
        Smooth(from, to, count, corners);
        return true;
    }

    /// <summary>The raw cell path from start to goal, before smoothing; its number of cells (0 when none).</summary>
    internal int FindCells(int start, int goal)
    {
        if (++search == int.MaxValue)
        {
            Array.Clear(seen);
            search = 1;
        }
        int width = grid.width;
        int goalX = goal % width, goalZ = goal / width;
        byte[] links = grid.links;
        heapCount = 0;
        Open(start, 0f, -1, Heuristic(start % width, start / width, goalX, goalZ));
        while (heapCount > 0)
        {
            int c = Pop();
            if (c == goal) return Trace(goal);
            float g = cost[c];
            int bits = links[c];
            for (int d = 0; d < 8; d++)
            {
                if ((bits & (1 << d)) == 0) continue;
                int n = c + neighbourOffset[d];
                float ng = g + stepCost[d];
                if (seen[n] != search)
                {
                    Open(n, ng, c, ng + Heuristic(n % width, n / width, goalX, goalZ));
                }
                else if (heapSlot[n] >= 0 && ng < cost[n])
                {
                    float h = heapKey[heapSlot[n]] - cost[n];
                    cost[n] = ng;
                    parent[n] = c;
                    heapKey[heapSlot[n]] = ng + h;
                    SiftUp(heapSlot[n]);
                }
            }
        }
        return 0;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return kHeuristicWeight * (hi + (kDiagonal - 1f) * lo);
    }

    private void Open(int cell, float g, int from, float key)
    {
        seen[cell] = search;
        cost[cell] = g;
        parent[cell] = from;
        int slot = heapCount++;
        heap[slot] = cell;
        heapKey[slot] = key;
        heapSlot[cell] = slot;
        SiftUp(slot);
    }

    private int Pop()
    {
        int top = heap[0];
        heapSlot[top] = -1;
        int last = --heapCount;
        if (last > 0)
        {
            heap[0] = heap[last];
            heapKey[0] = heapKey[last];
            heapSlot[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int slot)
    {
        int cell = heap[slot];
        float key = heapKey[slot];
        while (slot > 0)
        {
            int up = (slot - 1) >> 1;
            if (heapKey[up] <= key) break;
            heap[slot] = heap[up];
            heapKey[slot] = heapKey[up];
            heapSlot[heap[slot]] = slot;
            slot = up;
        }
        heap[slot] = cell;
        heapKey[slot] = key;
        heapSlot[cell] = slot;
    }

    private void SiftDown(int slot)
    {
        int cell = heap[slot];
        float key = heapKey[slot];
        int count = heapCount;
        while (true)
        {
            int child = 2 * slot + 1;
            if (child >= count) break;
            if (child + 1 < count && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= key) break;
            heap[slot] = heap[child];
            heapKey[slot] = heapKey[child];
            heapSlot[heap[slot]] = slot;
            slot = child;
        }
        heap[slot] = cell;
        heapKey[slot] = key;
        heapSlot[cell] = slot;
    }

    /// <summary>Cell <paramref name="index"/> of the path the last search found.</summary>
    internal int CellOnPath(int index) => path[index];

    /// <summary>Writes the cells from start to goal into <see cref="path"/>; their number.</summary>
    private int Trace(int goal)
    {
        int count = 0;
        for (int c = goal; c >= 0; c = parent[c]) count++;
        int k = count;
        for (int c = goal; c >= 0; c = parent[c]) path[--k] = c;
        return count;
    }

    /// <summary>
    /// String pulling over the points from, the cell centres, to. Neighbouring points are always
    /// joined by a legal move; from each corner it gallops ahead by doubling, then bisects, to the
    /// farthest point in line of sight, which costs a few sight checks per corner rather than one per cell.
    /// </summary>
    private void Smooth(Vector3 from, Vector3 to, int count, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(from);
        int last = count + 1;
        int anchor = 0;
        while (anchor < last)
        {
            Vector3 a = Point(anchor, from, to, count);
            int good = anchor + 1;
            int bad = -1;
            for (int stride = 2; ; stride <<= 1)
            {
                int probe = Math.Min(anchor + stride, last);
                if (probe <= good) break;
                if (grid.LineOfSight(a, Point(probe, from, to, count)))
                {
                    good = probe;
                    if (probe == last) break;
                }
                else
                {
                    bad = probe;
                    break;
                }
            }
            if (bad > 0)
            {
                while (bad - good > 1)
                {
                    int mid = (good + bad) >> 1;
                    if (grid.LineOfSight(a, Point(mid, from, to, count))) good = mid;
                    else bad = mid;
                }
            }
            if (good < last) corners.Add(Point(good, from, to, count));
            anchor = good;
        }
        // The end point may share its square with the last corner; a zero-length leg helps nobody.
        if (corners.Count >= 2 && (corners[^1] - to).sqrMagnitude < 1e-8f) corners.RemoveAt(corners.Count - 1);
        corners.Add(to);
        // Corners picked from cell centres can leave a turn its neighbours see past: drop it.
        for (int i = 1; i + 1 < corners.Count;)
        {
            if (grid.LineOfSight(corners[i - 1], corners[i + 1])) corners.RemoveAt(i);
            else i++;
        }
    }

    private Vector3 Point(int index, Vector3 from, Vector3 to, int count) =>
        index == 0 ? from : index > count ? to : grid.CellCenter(path[index - 1]);
}

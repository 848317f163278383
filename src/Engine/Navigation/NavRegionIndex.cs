using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// Finds the cell of a region closest to a point without visiting every cell. The grid is cut
/// into square tiles; each region keeps one patch per tile it touches, with the bounds of its
/// cells there (height included), so a query looks only inside patches that could hold something
/// closer than the best cell found so far. Built once per bake; queries allocate nothing.
/// </summary>
internal sealed class NavRegionIndex
{
    private const int kTile = 8;

    // A bound that rounding could make a hair larger than a cell's own distance must not prune it.
    private const float kBoundSlack = 1e-3f;

    private struct Patch
    {
        public int region;
        public int i0, i1, j0, j1;
        public float minY, maxY;
    }

    private readonly NavGrid grid;
    /// <summary>Patches ordered by region; those of region r run from start[r] to start[r + 1].</summary>
    private readonly Patch[] patches;
    private readonly int[] start;

    public NavRegionIndex(NavGrid grid)
    {
        this.grid = grid;
        int[] region = grid.region;
        int regionCount = 0;
        for (int c = 0; c < region.Length; c++) regionCount = Math.Max(regionCount, region[c] + 1);

        var found = new List<Patch>();
        var tileOf = new int[regionCount];
        var slot = new int[regionCount];
        Array.Fill(tileOf, -1);
        int tilesX = (grid.width + kTile - 1) / kTile, tilesZ = (grid.depth + kTile - 1) / kTile;
        float half = 0.5f * grid.cellSize;
        for (int tz = 0; tz < tilesZ; tz++)
        {
            for (int tx = 0; tx < tilesX; tx++)
            {
                int tile = tz * tilesX + tx;
                int jEnd = Math.Min(grid.depth, (tz + 1) * kTile), iEnd = Math.Min(grid.width, (tx + 1) * kTile);
                for (int j = tz * kTile; j < jEnd; j++)
                {
                    for (int i = tx * kTile; i < iEnd; i++)
                    {
                        int c = j * grid.width + i;
                        int r = region[c];
                        if (r < 0) continue;
                        if (tileOf[r] != tile)
                        {
                            tileOf[r] = tile;
                            slot[r] = found.Count;
                            found.Add(new Patch { region = r, i0 = i, i1 = i, j0 = j, j1 = j, minY = float.PositiveInfinity, maxY = float.NegativeInfinity });
                        }
                        ref var p = ref CollectionsMarshal.AsSpan(found)[slot[r]];
                        p.i0 = Math.Min(p.i0, i);
                        p.i1 = Math.Max(p.i1, i);
                        p.j1 = j;
                        // The surface tilts across the cell by its slopes.
                        float rise = (MathF.Abs(grid.slopeX[c]) + MathF.Abs(grid.slopeZ[c])) * half;
                        p.minY = MathF.Min(p.minY, grid.height[c] - rise);
                        p.maxY = MathF.Max(p.maxY, grid.height[c] + rise);
                    }
                }
            }
        }

        start = new int[regionCount + 1];
        foreach (var p in found) start[p.region + 1]++;
        for (int r = 0; r < regionCount; r++) start[r + 1] += start[r];
        patches = new Patch[found.Count];
        var next = (int[])start.Clone();
        foreach (var p in found) patches[next[p.region]++] = p;
    }

    /// <summary>
    /// The cell of <paramref name="targetRegion"/> whose square comes closest to <paramref name="target"/>
    /// in 3D, and that closest point; -1 when the region has no cell or the target is not finite. Of
    /// cells equally close, the one with the lowest index.
    /// </summary>
    public int Closest(int targetRegion, Vector3 target, out Vector3 point)
    {
        point = default;
        if (targetRegion < 0 || targetRegion >= start.Length - 1) return -1;
        if (!float.IsFinite(target.x) || !float.IsFinite(target.y) || !float.IsFinite(target.z)) return -1;
        int from = start[targetRegion], to = start[targetRegion + 1];

        // The most promising patch first, so that the bound prunes most of the others.
        int first = -1;
        float firstBound = float.PositiveInfinity;
        for (int k = from; k < to; k++)
        {
            float bound = Bound(in patches[k], target);
            if (bound < firstBound)
            {
                firstBound = bound;
                first = k;
            }
        }
        if (first < 0) return -1;
        int bestCell = -1;
        float bestSqr = float.PositiveInfinity;
        Search(in patches[first], targetRegion, target, ref bestCell, ref bestSqr, ref point);
        for (int k = from; k < to; k++)
        {
            if (k == first) continue;
            ref readonly var p = ref patches[k];
            if (Bound(in p, target) * (1f - kBoundSlack) - kBoundSlack > bestSqr) continue;
            Search(in p, targetRegion, target, ref bestCell, ref bestSqr, ref point);
        }
        return bestCell;
    }

    private void Search(in Patch p, int targetRegion, Vector3 target, ref int bestCell, ref float bestSqr, ref Vector3 point)
    {
        int[] region = grid.region;
        for (int j = p.j0; j <= p.j1; j++)
        {
            for (int i = p.i0; i <= p.i1; i++)
            {
                int c = j * grid.width + i;
                if (region[c] != targetRegion) continue;
                Vector3 q = grid.ClosestPointInCell(c, target);
                float dSqr = (q - target).sqrMagnitude;
                if (dSqr < bestSqr || (dSqr == bestSqr && c < bestCell))
                {
                    bestSqr = dSqr;
                    bestCell = c;
                    point = q;
                }
            }
        }
    }

    /// <summary>Squared distance from the target to the box round the patch's cells: no cell of it is closer.</summary>
    private float Bound(in Patch p, Vector3 t)
    {
        float x0 = grid.originX + p.i0 * grid.cellSize, x1 = grid.originX + (p.i1 + 1) * grid.cellSize;
        float z0 = grid.originZ + p.j0 * grid.cellSize, z1 = grid.originZ + (p.j1 + 1) * grid.cellSize;
        float dx = t.x < x0 ? x0 - t.x : t.x > x1 ? t.x - x1 : 0f;
        float dz = t.z < z0 ? z0 - t.z : t.z > z1 ? t.z - z1 : 0f;
        float dy = t.y < p.minY ? p.minY - t.y : t.y > p.maxY ? t.y - p.maxY : 0f;
        return dx * dx + dy * dy + dz * dz;
    }
}

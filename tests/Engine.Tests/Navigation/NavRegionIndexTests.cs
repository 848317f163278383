/*
 * Compares NavGrid.ClosestInRegion with a plain scan of the cells on grids filled at random.
 * RandomGrid passes its arrays straight to the NavGrid constructor, so no bake takes part. For
 * each target and region the test takes the expected cell, point and tie flag from Scan and
 * requires the same cell and point from the index. Ties must agree as well: of several equally
 * close cells, the one with the lowest index is the answer.
 */
using System;
using Engine.Core;
using Engine.Navigation;
using Xunit;

namespace Engine.Tests.Navigation;

public sealed class NavRegionIndexTests
{
    // Random grids made directly (patchy regions, steps and slopes, odd sizes and origins), so that
    // the index meets shapes no bake would give; every answer is checked against a look at every cell.
    [Fact]
    public void The_closest_cell_of_a_region_is_the_one_a_search_of_every_cell_finds()
    {
        var random = new System.Random(7);
        int compared = 0, ties = 0;
        for (int map = 0; map < 40; map++)
        {
            // Even maps are flat, where equal distances are common. Odd ones have steps and
            // slopes.
            var grid = RandomGrid(random, flat: map % 2 == 0, out int regions);
            float sizeX = grid.width * grid.cellSize, sizeZ = grid.depth * grid.cellSize;
            for (int n = 0; n < 60; n++)
            {
                // Inside, around and far outside the grid, above and below it; some on cell corners, where cells tie.
                var p = new Vector3(grid.originX + sizeX * (-1f + 3f * random.NextSingle()), -6f + 12f * random.NextSingle(),
                    grid.originZ + sizeZ * (-1f + 3f * random.NextSingle()));
                if (n % 2 == 0)
                {
                    // Rounds to a whole number of cells from the origin. Up to four cells meet at
                    // such a corner and can be equally far from the target.
                    p.x = grid.originX + MathF.Round((p.x - grid.originX) / grid.cellSize) * grid.cellSize;
                    p.z = grid.originZ + MathF.Round((p.z - grid.originZ) / grid.cellSize) * grid.cellSize;
                }
                // Region ids run from 0 to regions - 1, so the last round asks for a region
                // without cells, for which both searches must give -1.
                for (int r = 0; r <= regions; r++)
                {
                    int expected = Scan(grid, r, p, out Vector3 expectedPoint, out bool tied);
                    int cell = grid.ClosestInRegion(r, p, out Vector3 point);
                    Assert.True(expected == cell, $"map {map}, region {r} of {regions}, target {p}: cell {cell}, a full search gives {expected}");
                    if (cell >= 0) Assert.Equal(expectedPoint, point);
                    compared++;
                    if (tied) ties++;
                }
            }
        }
        // Shows that the rule for ties was really put to the test.
        Assert.True(ties > 100, $"only {ties} ties among {compared} queries");
    }

    /// <summary>Every cell of the region in index order; the first of the closest wins.</summary>
    private static int Scan(NavGrid grid, int region, Vector3 target, out Vector3 point, out bool tied)
    {
        point = default;
        tied = false;
        int best = -1;
        float bestSqr = float.PositiveInfinity;
        for (int c = 0; c < grid.cellCount; c++)
        {
            if (grid.region[c] != region) continue;
            Vector3 q = grid.ClosestPointInCell(c, target);
            float dSqr = (q - target).sqrMagnitude;
            // The flag concerns the best distance so far, so a closer cell clears it again.
            // Squared distances 4, 4, 1 set it at the second cell and clear it at the third.
            if (dSqr == bestSqr) tied = true;
            if (dSqr < bestSqr)
            {
                tied = false;
                bestSqr = dSqr;
                best = c;
                point = q;
            }
        }
        return best;
    }

    /// <summary>A grid whose regions are blobs, stripes and scattered cells, with random heights and slopes (none when flat).</summary>
    private static NavGrid RandomGrid(System.Random random, bool flat, out int regions)
    {
        int width = 1 + random.Next(70), depth = 1 + random.Next(70);
        float cellSize = 0.25f + random.NextSingle();
        float originX = -50f + 100f * random.NextSingle(), originZ = -50f + 100f * random.NextSingle();
        int cells = width * depth;
        var height = new float[cells];
        var slopeX = new float[cells];
        var slopeZ = new float[cells];
        var region = new int[cells];
        regions = 1 + random.Next(5);
        float blobX = random.Next(width), blobZ = random.Next(depth), blobR = 2f + random.Next(30);
        int walkable = 0;
        for (int c = 0; c < cells; c++)
        {
            int i = c % width, j = c / width;
            // Out of ten values, three block the cell, three put it in region 0 if it lies inside
            // the blob and block it otherwise, two make stripes three rows deep, and two scatter
            // it over the regions.
            int kind = random.Next(10);
            int r;
            if (kind < 3) r = -1;
            else if (kind < 6) r = (i - blobX) * (i - blobX) + (j - blobZ) * (j - blobZ) < blobR * blobR ? 0 : -1;
            else if (kind < 8) r = (j / 3) % regions;
            else r = random.Next(regions);
            region[c] = r;
            if (r >= 0) walkable++;
            // Whole steps from -2 to 1 with up to 0.3 added, so neighbouring cells may differ by a
            // lot or by very little.
            height[c] = flat ? 0f : MathF.Floor(4f * random.NextSingle()) - 2f + 0.3f * random.NextSingle();
            if (!flat && random.Next(3) == 0)
            {
                slopeX[c] = -0.6f + 1.2f * random.NextSingle();
                slopeZ[c] = -0.6f + 1.2f * random.NextSingle();
            }
        }
        return new NavGrid(width, depth, originX, originZ, cellSize, 0.5f, 2f, height, slopeX, slopeZ,
            new byte[cells], new byte[cells], region, walkable);
    }
}

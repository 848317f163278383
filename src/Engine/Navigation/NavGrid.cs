using System;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// A baked walkable grid: per cell the surface height (with its local slope, so heights between
/// cell centres follow ramps), which neighbours can be walked to, and the connected region it
/// belongs to. The walkable area is the union of the walkable cells' squares.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>Neighbour order: +x, +z, -x, -z, then the diagonals +x+z, -x+z, -x-z, +x-z.</summary>
    public static readonly int[] stepX = { 1, 0, -1, 0, 1, -1, -1, 1 };
    public static readonly int[] stepZ = { 0, 1, 0, -1, 1, 1, -1, -1 };

    // A smoothed path keeps this far (in cells) from every square it may not enter: it cannot
    // brush past a wall corner inside a walkable cell, and a path through cell centres still passes.
    private const float kPathMargin = 0.45f;

    // Points placed in a cell stay this far (in cells) inside its square, so they map back to it.
    private const float kInset = 1e-3f;

    public readonly int width, depth;
    public readonly float originX, originZ, cellSize, inverseCellSize;
    public readonly float maxStep, agentHeight;
    /// <summary>Surface height at each cell centre; meaningful only where <see cref="region"/> is 0 or more.</summary>
    public readonly float[] height;
    public readonly float[] slopeX, slopeZ;
    /// <summary>Bit d: the agent may move to neighbour d (diagonals only past two open sides).</summary>
    public readonly byte[] links;
    /// <summary>Bit d: neighbour d is walkable within a step of this cell's height.</summary>
    public readonly byte[] open;
    /// <summary>Connected region of each walkable cell; -1 when blocked.</summary>
    public readonly int[] region;
    public readonly int walkableCells;
    public readonly NavPathfinder pathfinder;
    private readonly NavRegionIndex regionIndex;

    public NavGrid(int width, int depth, float originX, float originZ, float cellSize, float maxStep, float agentHeight,
        float[] height, float[] slopeX, float[] slopeZ, byte[] links, byte[] open, int[] region, int walkableCells)
    {
        this.width = width;
        this.depth = depth;
        this.originX = originX;
        this.originZ = originZ;
        this.cellSize = cellSize;
        inverseCellSize = 1f / cellSize;
        this.maxStep = maxStep;
        this.agentHeight = agentHeight;
        this.height = height;
        this.slopeX = slopeX;
        this.slopeZ = slopeZ;
        this.links = links;
        this.open = open;
        this.region = region;
        this.walkableCells = walkableCells;
        pathfinder = new NavPathfinder(this);
        regionIndex = new NavRegionIndex(this);
    }

    public int cellCount => width * depth;

    /// <summary>The cell under (x, z), or -1 outside the grid.</summary>
    public int CellAt(float x, float z)
    {
        float u = (x - originX) * inverseCellSize, v = (z - originZ) * inverseCellSize;
        if (!(u >= 0f && v >= 0f && u < width && v < depth)) return -1;
        return (int)v * width + (int)u;
    }

    public bool IsWalkable(int cell) => cell >= 0 && region[cell] >= 0;

    public float CenterX(int cell) => originX + (cell % width + 0.5f) * cellSize;

    public float CenterZ(int cell) => originZ + (cell / width + 0.5f) * cellSize;

    public Vector3 CellCenter(int cell) => new(CenterX(cell), height[cell], CenterZ(cell));

    /// <summary>Height of a walkable cell's surface at (x, z) within it.</summary>
    public float SurfaceHeight(int cell, float x, float z) =>
        height[cell] + slopeX[cell] * (x - CenterX(cell)) + slopeZ[cell] * (z - CenterZ(cell));

    public bool TryGetHeight(float x, float z, out float y)
    {
        int cell = CellAt(x, z);
        if (!IsWalkable(cell))
        {
            y = 0f;
            return false;
        }
        y = SurfaceHeight(cell, x, z);
        return true;
    }

    /// <summary>The point of a cell's square closest to (x, z) horizontally, on its surface.</summary>
    public Vector3 ClosestPointInCell(int cell, Vector3 p)
    {
        if (CellAt(p.x, p.z) == cell) return new Vector3(p.x, SurfaceHeight(cell, p.x, p.z), p.z);
        int i = cell % width, j = cell / width;
        float inset = kInset * cellSize;
        float x = Math.Clamp(p.x, originX + i * cellSize + inset, originX + (i + 1) * cellSize - inset);
        float z = Math.Clamp(p.z, originZ + j * cellSize + inset, originZ + (j + 1) * cellSize - inset);
        return new Vector3(x, SurfaceHeight(cell, x, z), z);
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> in 3D, at most <paramref name="maxDistance"/> away.
    /// Searches rings of cells outwards and stops once a ring cannot hold anything closer.
    /// </summary>
    public bool Sample(Vector3 p, float maxDistance, out Vector3 point, out float distance, out int cell)
    {
        point = default;
        cell = -1;
        distance = 0f;
        if (!(maxDistance >= 0f) || !float.IsFinite(p.x) || !float.IsFinite(p.y) || !float.IsFinite(p.z)) return false;
        float best = maxDistance;
        float bestSqr = best * best;
        int ci = Math.Clamp((int)MathF.Floor((p.x - originX) * inverseCellSize), 0, width - 1);
        int cj = Math.Clamp((int)MathF.Floor((p.z - originZ) * inverseCellSize), 0, depth - 1);
        int lastRing = Math.Max(Math.Max(ci, width - 1 - ci), Math.Max(cj, depth - 1 - cj));
        for (int k = 0; k <= lastRing; k++)
        {
            // Every cell of ring k is at least k - 1 cells from the point (also from one outside the grid).
            float nearest = (k - 1) * cellSize;
            if (nearest > best) break;
            int j0 = cj - k, j1 = cj + k;
            for (int j = Math.Max(j0, 0); j <= Math.Min(j1, depth - 1); j++)
            {
                bool edgeRow = j == j0 || j == j1;
                int step = edgeRow ? 1 : 2 * k;
                for (int i = ci - k; i <= ci + k; i += Math.Max(step, 1))
                {
                    if (i < 0 || i >= width) continue;
                    int c = j * width + i;
                    if (region[c] < 0) continue;
                    Vector3 q = ClosestPointInCell(c, p);
                    float dSqr = (q - p).sqrMagnitude;
                    if (dSqr <= bestSqr)
                    {
                        bestSqr = dSqr;
                        best = MathF.Sqrt(dSqr);
                        point = q;
                        cell = c;
                    }
                }
            }
        }
        if (cell < 0) return false;
        distance = best;
        return true;
    }

    /// <summary>
    /// The point of region <paramref name="targetRegion"/> closest to <paramref name="target"/> in 3D; its
    /// cell, or -1 when there is none. Of cells equally close, the one with the lowest index.
    /// </summary>
    public int ClosestInRegion(int targetRegion, Vector3 target, out Vector3 point) =>
        regionIndex.Closest(targetRegion, target, out point);

    /// <summary>
    /// Whether an agent walks straight from a to b: every cell the line crosses is walkable and a
    /// step from the previous one, and the line keeps clear of squares it may not enter.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b) => Trace(a.x, a.z, b.x, b.z, kPathMargin, out _, out _);

    /// <summary>
    /// Follows the line from a to b across walkable cells. False when it reaches b; true when it is
    /// stopped, with the fraction of the line walked and the direction (0..3) of the refused step.
    /// </summary>
    public bool Raycast(Vector3 a, Vector3 b, out float fraction, out int refusedStep) =>
        !Trace(a.x, a.z, b.x, b.z, 0f, out fraction, out refusedStep);

    private bool Trace(float ax, float az, float bx, float bz, float margin, out float stopT, out int refusedStep)
    {
        stopT = 0f;
        refusedStep = -1;
        float u0 = (ax - originX) * inverseCellSize, v0 = (az - originZ) * inverseCellSize;
        float u1 = (bx - originX) * inverseCellSize, v1 = (bz - originZ) * inverseCellSize;
        int i = (int)MathF.Floor(u0), j = (int)MathF.Floor(v0);
        if (i < 0 || j < 0 || i >= width || j >= depth) return false;
        int cell = j * width + i;
        if (region[cell] < 0) return false;
        int iEnd = (int)MathF.Floor(u1), jEnd = (int)MathF.Floor(v1);
        float du = u1 - u0, dv = v1 - v0;
        int stepI = du > 0f ? 1 : du < 0f ? -1 : 0;
        int stepJ = dv > 0f ? 1 : dv < 0f ? -1 : 0;
        float tDeltaI = stepI != 0 ? 1f / MathF.Abs(du) : float.PositiveInfinity;
        float tDeltaJ = stepJ != 0 ? 1f / MathF.Abs(dv) : float.PositiveInfinity;
        float tMaxI = stepI > 0 ? (i + 1 - u0) * tDeltaI : stepI < 0 ? (u0 - i) * tDeltaI : float.PositiveInfinity;
        float tMaxJ = stepJ > 0 ? (j + 1 - v0) * tDeltaJ : stepJ < 0 ? (v0 - j) * tDeltaJ : float.PositiveInfinity;
        int guard = width + depth + 4;
        while (true)
        {
            if (margin > 0f && open[cell] != 0xFF && !ClearOfClosedNeighbours(cell, i, j, u0, v0, u1, v1, margin)) return false;
            if ((i == iEnd && j == jEnd) || --guard < 0) break;
            int dir;
            float t;
            if (tMaxI < tMaxJ)
            {
                t = tMaxI;
                tMaxI += tDeltaI;
                dir = stepI > 0 ? 0 : 2;
            }
            else
            {
                t = tMaxJ;
                tMaxJ += tDeltaJ;
                dir = stepJ > 0 ? 1 : 3;
            }
            if (t > 1f) break;
            if ((links[cell] & (1 << dir)) == 0)
            {
                stopT = t;
                refusedStep = dir;
                return false;
            }
            i += stepX[dir];
            j += stepZ[dir];
            cell = j * width + i;
        }
        stopT = 1f;
        return true;
    }

    /// <summary>The segment (in cell units) keeps at least <paramref name="margin"/> from each closed neighbour square.</summary>
    private bool ClearOfClosedNeighbours(int cell, int i, int j, float u0, float v0, float u1, float v1, float margin)
    {
        byte bits = open[cell];
        float marginSqr = margin * margin;
        for (int d = 0; d < 8; d++)
        {
            if ((bits & (1 << d)) != 0) continue;
            float x0 = i + stepX[d], z0 = j + stepZ[d];
            if (SegmentSquareDistanceSqr(u0, v0, u1, v1, x0, z0) < marginSqr) return false;
        }
        return true;
    }

    /// <summary>Squared distance between a segment and the unit square with corner (x0, z0).</summary>
    private static float SegmentSquareDistanceSqr(float u0, float v0, float u1, float v1, float x0, float z0)
    {
        float x1 = x0 + 1f, z1 = z0 + 1f;
        // Clip the segment to the square: any part inside means distance 0.
        float du = u1 - u0, dv = v1 - v0;
        float tLo = 0f, tHi = 1f;
        if (Clip(-du, u0 - x0, ref tLo, ref tHi) && Clip(du, x1 - u0, ref tLo, ref tHi)
            && Clip(-dv, v0 - z0, ref tLo, ref tHi) && Clip(dv, z1 - v0, ref tLo, ref tHi))
            return 0f;
        float best = PointSquareSqr(u0, v0, x0, z0, x1, z1);
        best = MathF.Min(best, PointSquareSqr(u1, v1, x0, z0, x1, z1));
        best = MathF.Min(best, PointSegmentSqr(x0, z0, u0, v0, du, dv));
        best = MathF.Min(best, PointSegmentSqr(x1, z0, u0, v0, du, dv));
        best = MathF.Min(best, PointSegmentSqr(x0, z1, u0, v0, du, dv));
        best = MathF.Min(best, PointSegmentSqr(x1, z1, u0, v0, du, dv));
        return best;
    }

    private static bool Clip(float p, float q, ref float tLo, ref float tHi)
    {
        if (p == 0f) return q >= 0f;
        float t = q / p;
        if (p < 0f)
        {
            if (t > tHi) return false;
            if (t > tLo) tLo = t;
        }
        else
        {
            if (t < tLo) return false;
            if (t < tHi) tHi = t;
        }
        return true;
    }

    private static float PointSquareSqr(float u, float v, float x0, float z0, float x1, float z1)
    {
        float dx = u < x0 ? x0 - u : u > x1 ? u - x1 : 0f;
        float dz = v < z0 ? z0 - v : v > z1 ? v - z1 : 0f;
        return dx * dx + dz * dz;
    }

    private static float PointSegmentSqr(float px, float pz, float u0, float v0, float du, float dv)
    {
        float lengthSqr = du * du + dv * dv;
        float t = lengthSqr > 0f ? Math.Clamp(((px - u0) * du + (pz - v0) * dv) / lengthSqr, 0f, 1f) : 0f;
        float dx = u0 + t * du - px, dz = v0 + t * dv - pz;
        return dx * dx + dz * dz;
    }
}

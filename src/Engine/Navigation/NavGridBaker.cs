using System;
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// Turns build sources into a <see cref="NavGrid"/>. Each cell looks down its centre column: of
/// the walkable tops there, the highest whose clearance (agent height) holds no other solid and
/// no obstacle within the agent radius is its surface. Then neighbours within a step are linked
/// and connected regions are numbered, so that unreachable targets are known before any search.
/// </summary>
internal static class NavGridBaker
{
    /// <summary>Above this the grid would take hundreds of megabytes: a larger cell size is the fix.</summary>
    public const int MaxCells = 1 << 22;

    // The clearance starts this far above the surface, so the ground itself does not block it.
    private const float kFootClearance = 0.01f;

    // Half the diagonal of a cell, rounded up: an obstacle anywhere in a cell's square then blocks it.
    private const float kThinWallRadius = 0.7072f;

    private const float kStepTolerance = 1e-4f;

    public static NavGrid? Build(IReadOnlyList<NavMeshBuildSource> sources, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(settings);
        float cellSize = settings.cellSize;
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentException($"the cell size must be positive, got {cellSize}");
        if (!(settings.agentRadius >= 0f) || !float.IsFinite(settings.agentRadius)) throw new ArgumentException($"the agent radius must be 0 or more, got {settings.agentRadius}");
        if (!(settings.agentHeight > 0f) || !float.IsFinite(settings.agentHeight)) throw new ArgumentException($"the agent height must be positive, got {settings.agentHeight}");
        if (!(settings.maxSlopeStep >= 0f) || !float.IsFinite(settings.maxSlopeStep)) throw new ArgumentException($"the step height must be 0 or more, got {settings.maxSlopeStep}");

        var ground = new List<NavShape>();
        var obstacles = new List<NavShape>();
        for (int s = 0; s < sources.Count; s++)
        {
            var source = sources[s];
            var shape = new NavShape(source);
            (source.walkable ? ground : obstacles).Add(shape);
        }
        if (ground.Count == 0) return null;

        float minX, minZ, maxX, maxZ;
        if (settings.boundsSize.x > 0f && settings.boundsSize.z > 0f)
        {
            minX = settings.boundsCenter.x - 0.5f * settings.boundsSize.x;
            maxX = settings.boundsCenter.x + 0.5f * settings.boundsSize.x;
            minZ = settings.boundsCenter.z - 0.5f * settings.boundsSize.z;
            maxZ = settings.boundsCenter.z + 0.5f * settings.boundsSize.z;
        }
        else
        {
            minX = minZ = float.PositiveInfinity;
            maxX = maxZ = float.NegativeInfinity;
            foreach (var g in ground)
            {
                minX = MathF.Min(minX, g.min.x);
                minZ = MathF.Min(minZ, g.min.z);
                maxX = MathF.Max(maxX, g.max.x);
                maxZ = MathF.Max(maxZ, g.max.z);
            }
        }
        if (!float.IsFinite(minX) || !float.IsFinite(maxX) || !float.IsFinite(minZ) || !float.IsFinite(maxZ))
            throw new ArgumentException("the bake area must be finite");
        int width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize - 1e-4f));
        int depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize - 1e-4f));
        if ((long)width * depth > MaxCells)
            throw new ArgumentException($"the bake area needs {width} x {depth} cells, more than {MaxCells}: use a larger cell size or smaller bounds");
        int cells = width * depth;
        var lattice = new Lattice(minX, minZ, cellSize, width, depth);

        // Walkable spans of each column, as linked lists.
        var spans = new SpanPool(cells);
        for (int s = 0; s < ground.Count; s++)
        {
            var g = ground[s];
            lattice.Range(g.min, g.max, 0f, out int i0, out int i1, out int j0, out int j1);
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                    if (g.VerticalSpan(lattice.X(i), lattice.Z(j), out float lo, out float hi))
                        spans.Add(j * width + i, lo, hi, s);
        }

        // Obstacles that may reach each column.
        float blockRadius = MathF.Max(settings.agentRadius, kThinWallRadius * cellSize);
        var near = new SpanPool(cells);
        for (int s = 0; s < obstacles.Count; s++)
        {
            var o = obstacles[s];
            lattice.Range(o.min, o.max, blockRadius, out int i0, out int i1, out int j0, out int j1);
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                    near.Add(j * width + i, 0f, 0f, s);
        }

        var height = new float[cells];
        var slopeX = new float[cells];
        var slopeZ = new float[cells];
        var walkable = new bool[cells];
        float clearance = settings.agentHeight;
        float maxSlope = settings.maxSlopeStep / cellSize;
        float probe = 0.05f * cellSize;
        // Each column is settled on its own, reading the shared lists and writing only its cells:
        // rows go to the worker threads, which turns the bake from a hitch into a blink on load.
        System.Threading.Tasks.Parallel.For(0, depth, row =>
        {
            for (int c = row * width, end = c + width; c < end; c++) SettleColumn(c);
        });

        void SettleColumn(int c)
        {
            if (spans.head[c] < 0) return;
            float x = lattice.X(c % width), z = lattice.Z(c / width);
            // Highest top first; a top whose clearance fails gives way to the next one down.
            float ceiling = float.PositiveInfinity;
            while (true)
            {
                int top = -1;
                for (int e = spans.head[c]; e >= 0; e = spans.next[e])
                    if (spans.hi[e] < ceiling && (top < 0 || spans.hi[e] > spans.hi[top])) top = e;
                if (top < 0) break;
                float surface = spans.hi[top];
                ceiling = surface;
                float bottom = surface + kFootClearance, roof = surface + clearance;
                bool clear = true;
                for (int e = spans.head[c]; e >= 0 && clear; e = spans.next[e])
                    if (e != top && spans.lo[e] < roof && spans.hi[e] > bottom) clear = false;
                for (int e = near.head[c]; e >= 0 && clear; e = near.next[e])
                    if (obstacles[near.source[e]].BlocksColumn(x, z, bottom, roof, blockRadius)) clear = false;
                if (!clear) continue;
                walkable[c] = true;
                height[c] = surface;
                var shape = ground[spans.source[top]];
                if (!shape.flatTop)
                {
                    slopeX[c] = Math.Clamp(Slope(shape, x, z, probe, 0f, surface), -maxSlope, maxSlope);
                    slopeZ[c] = Math.Clamp(Slope(shape, x, z, 0f, probe, surface), -maxSlope, maxSlope);
                }
                break;
            }
        }

        var links = new byte[cells];
        var open = new byte[cells];
        float step = settings.maxSlopeStep + kStepTolerance;
        for (int c = 0; c < cells; c++)
        {
            if (!walkable[c]) continue;
            int i = c % width, j = c / width;
            int openBits = 0;
            for (int d = 0; d < 8; d++)
            {
                int ni = i + NavGrid.stepX[d], nj = j + NavGrid.stepZ[d];
                if (ni < 0 || nj < 0 || ni >= width || nj >= depth) continue;
                int n = nj * width + ni;
                if (walkable[n] && MathF.Abs(height[n] - height[c]) <= step) openBits |= 1 << d;
            }
            open[c] = (byte)openBits;
        }
        for (int c = 0; c < cells; c++)
        {
            if (!walkable[c]) continue;
            int bits = open[c] & 0x0F;
            int i = c % width, j = c / width;
            for (int d = 4; d < 8; d++)
            {
                if ((open[c] & (1 << d)) == 0) continue;
                // A diagonal needs both sides open, from here and from the far cell.
                int a = d == 4 || d == 7 ? 0 : 2;
                int b = d == 4 || d == 5 ? 1 : 3;
                if ((open[c] & (1 << a)) == 0 || (open[c] & (1 << b)) == 0) continue;
                int ca = (j + NavGrid.stepZ[a]) * width + i + NavGrid.stepX[a];
                int cb = (j + NavGrid.stepZ[b]) * width + i + NavGrid.stepX[b];
                if ((open[ca] & (1 << b)) == 0 || (open[cb] & (1 << a)) == 0) continue;
                bits |= 1 << d;
            }
            links[c] = (byte)bits;
        }

        var region = new int[cells];
        Array.Fill(region, -1);
        var queue = new int[cells];
        int regions = 0, walkableCells = 0;
        for (int c = 0; c < cells; c++)
        {
            if (!walkable[c] || region[c] >= 0) continue;
            int headIndex = 0, tail = 0;
            queue[tail++] = c;
            region[c] = regions;
            while (headIndex < tail)
            {
                int cur = queue[headIndex++];
                walkableCells++;
                int bits = links[cur];
                for (int d = 0; d < 4; d++)
                {
                    if ((bits & (1 << d)) == 0) continue;
                    int n = cur + NavGrid.stepZ[d] * width + NavGrid.stepX[d];
                    if (region[n] >= 0) continue;
                    region[n] = regions;
                    queue[tail++] = n;
                }
            }
            regions++;
        }
        if (walkableCells == 0) return null;

        return new NavGrid(width, depth, minX, minZ, cellSize, settings.maxSlopeStep, settings.agentHeight,
            height, slopeX, slopeZ, links, open, region, walkableCells);
    }

    /// <summary>Slope of a shape's top along (dx, dz) at (x, z), by central difference; 0 where the top ends.</summary>
    private static float Slope(in NavShape shape, float x, float z, float dx, float dz, float surface)
    {
        bool ahead = shape.VerticalSpan(x + dx, z + dz, out _, out float hiAhead);
        bool behind = shape.VerticalSpan(x - dx, z - dz, out _, out float hiBehind);
        float run = MathF.Abs(dx) + MathF.Abs(dz);
        if (ahead && behind) return (hiAhead - hiBehind) / (2f * run);
        if (ahead) return (hiAhead - surface) / run;
        if (behind) return (surface - hiBehind) / run;
        return 0f;
    }

    /// <summary>Cell centres of the grid.</summary>
    private readonly struct Lattice
    {
        private readonly float originX, originZ, cellSize;
        private readonly int width, depth;

        public Lattice(float originX, float originZ, float cellSize, int width, int depth)
        {
            this.originX = originX;
            this.originZ = originZ;
            this.cellSize = cellSize;
            this.width = width;
            this.depth = depth;
        }

        public float X(int i) => originX + (i + 0.5f) * cellSize;

        public float Z(int j) => originZ + (j + 0.5f) * cellSize;

        /// <summary>
        /// The cells whose centres lie in the box's x/z extent grown by <paramref name="grow"/>, clamped to
        /// the grid. It only needs to hold them all: each cell in it is tested exactly.
        /// </summary>
        public void Range(Vector3 min, Vector3 max, float grow, out int i0, out int i1, out int j0, out int j1)
        {
            i0 = Index(MathF.Ceiling((min.x - grow - originX) / cellSize - 0.5f), width);
            i1 = Index(MathF.Floor((max.x + grow - originX) / cellSize - 0.5f), width);
            j0 = Index(MathF.Ceiling((min.z - grow - originZ) / cellSize - 0.5f), depth);
            j1 = Index(MathF.Floor((max.z + grow - originZ) / cellSize - 0.5f), depth);
        }
    }

    private static int Index(float value, int count) => (int)Math.Clamp(value, 0f, count - 1);

    /// <summary>Per-cell linked lists of (lo, hi, source) entries in growable arrays.</summary>
    private sealed class SpanPool
    {
        public readonly int[] head;
        public int[] next = new int[256];
        public float[] lo = new float[256];
        public float[] hi = new float[256];
        public int[] source = new int[256];
        private int count;

        public SpanPool(int cells)
        {
            head = new int[cells];
            Array.Fill(head, -1);
        }

        public void Add(int cell, float low, float high, int from)
        {
            if (count == next.Length)
            {
                int size = count * 2;
                Array.Resize(ref next, size);
                Array.Resize(ref lo, size);
                Array.Resize(ref hi, size);
                Array.Resize(ref source, size);
            }
            next[count] = head[cell];
            lo[count] = low;
            hi[count] = high;
            source[count] = from;
            head[cell] = count++;
        }
    }
}

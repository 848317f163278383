using Engine.Core;

namespace Engine.Paths;

/// <summary>
/// Up vectors for a sampled path. Where the path is not steep, up is world up (projected square
/// to the path), which is what a rider expects. Near vertical, world up says nothing about roll,
/// so across each steep stretch the up vector is carried along by parallel transport (no twist)
/// from the stretch's entry, and any difference from world up at its exit (a half turn, in a
/// loop-the-loop) is rolled in evenly over the stretch's length. Up is thus continuous everywhere.
/// </summary>
internal static class PathFrames
{
    // Within 25 degrees of vertical, world up holds the roll poorly (it flips at vertical); a band
    // this wide spreads any roll needed over a good length of path.
    private const float kSteepCos = 0.9063078f;

    /// <summary>Fills <see cref="PathPolyline.normals"/> from its positions, tangents and distances.</summary>
    public static void Compute(PathPolyline line, bool closed)
    {
        int count = line.count;
        var tangents = line.tangents;
        var normals = line.normals;

        // A loop is walked from a vertex that is not steep, so that every steep stretch has both an entry and an exit.
        int unique = closed ? count - 1 : count;
        int start = -1;
        for (int i = 0; i < unique; i++)
        {
            if (!IsSteep(tangents[i]))
            {
                start = i;
                break;
            }
        }
        if (start < 0)
        {
            // Steep throughout (a vertical line): no world up to hold to anywhere.
            normals[0] = Seed(tangents[0]);
            for (int i = 1; i < count; i++) normals[i] = Transport(line, i - 1, i, normals[i - 1]);
            if (closed) normals[count - 1] = normals[0];
            return;
        }

        var walk = new Walk(line, closed ? start : 0, unique, closed);
        int last = closed ? unique : count - 1;
        int k = 0;
        while (k <= last)
        {
            int i = walk.Index(k);
            if (!IsSteep(tangents[i]))
            {
                normals[i] = WorldUpNormal(tangents[i]);
                k++;
                continue;
            }
            int runEnd = k;
            while (runEnd + 1 <= last && IsSteep(tangents[walk.Index(runEnd + 1)])) runEnd++;
            FillSteepRun(line, walk, k, runEnd, last);
            k = runEnd + 1;
        }
        if (closed) normals[count - 1] = normals[0];
    }

    // Vertices k0..k1 (walk order) are steep; k0 - 1 and k1 + 1, where they exist, are not.
    private static void FillSteepRun(PathPolyline line, Walk walk, int k0, int k1, int last)
    {
        var tangents = line.tangents;
        var normals = line.normals;
        bool hasEntry = k0 > 0, hasExit = k1 < last;
        if (!hasEntry)
        {
            // An open path that starts steep: carry up back from where it levels out.
            int exit = walk.Index(k1 + 1);
            var carried = WorldUpNormal(tangents[exit]);
            int from = exit;
            for (int k = k1; k >= k0; k--)
            {
                int i = walk.Index(k);
                carried = Transport(line, from, i, carried);
                normals[i] = carried;
                from = i;
            }
            return;
        }

        int entry = walk.Index(k0 - 1);
        var up = WorldUpNormal(tangents[entry]);
        int previous = entry;
        for (int k = k0; k <= k1; k++)
        {
            int i = walk.Index(k);
            up = Transport(line, previous, i, up);
            normals[i] = up;
            previous = i;
        }
        if (!hasExit) return;

        int exitIndex = walk.Index(k1 + 1);
        var arriving = Transport(line, previous, exitIndex, up);
        var exitTangent = tangents[exitIndex];
        float roll = Vector3.SignedAngle(arriving, WorldUpNormal(exitTangent), exitTangent);
        float d0 = walk.Distance(k0 - 1), span = walk.Distance(k1 + 1) - d0;
        if (!(span > 0f) || roll == 0f) return;
        for (int k = k0; k <= k1; k++)
        {
            int i = walk.Index(k);
            float share = (walk.Distance(k) - d0) / span;
            normals[i] = Quaternion.AngleAxis(roll * share, tangents[i]) * normals[i];
        }
    }

    private static bool IsSteep(Vector3 tangent) => Mathf.Abs(tangent.y) > kSteepCos;

    private static Vector3 WorldUpNormal(Vector3 tangent) => (Vector3.up - tangent * tangent.y).normalized;

    // Only for a path with no level vertex: up as if the path had been entered from world forward.
    private static Vector3 Seed(Vector3 tangent)
    {
        var n = Vector3.ProjectOnPlane(tangent.y > 0f ? Vector3.back : Vector3.forward, tangent).normalized;
        return n.sqrMagnitude > 0f ? n : Vector3.ProjectOnPlane(Vector3.right, tangent).normalized;
    }

    // Carries a normal from vertex a to vertex b by two reflections (Wang et al.'s rotation
    // minimizing frame): exact for arcs, and with no drift from a chosen reference direction.
    private static Vector3 Transport(PathPolyline line, int a, int b, Vector3 normal)
    {
        var v1 = line.positions[b] - line.positions[a];
        float c1 = v1.sqrMagnitude;
        var r = normal;
        var t = line.tangents[a];
        if (c1 > 1e-12f)
        {
            r -= v1 * (2f / c1 * Vector3.Dot(v1, r));
            t -= v1 * (2f / c1 * Vector3.Dot(v1, t));
        }
        var v2 = line.tangents[b] - t;
        float c2 = v2.sqrMagnitude;
        if (c2 > 1e-12f) r -= v2 * (2f / c2 * Vector3.Dot(v2, r));
        // Square it to the tangent again so rounding cannot build up over long stretches.
        var tb = line.tangents[b];
        var n = (r - tb * Vector3.Dot(r, tb)).normalized;
        return n.sqrMagnitude > 0f ? n : Seed(tb);
    }

    /// <summary>Vertex order of the walk: a loop starts at a level vertex and comes back to it, with distances unwrapped.</summary>
    private readonly struct Walk
    {
        private readonly PathPolyline line;
        private readonly int start, unique;
        private readonly bool closed;

        public Walk(PathPolyline line, int start, int unique, bool closed)
        {
            this.line = line;
            this.start = start;
            this.unique = unique;
            this.closed = closed;
        }

        public int Index(int k) => closed ? (start + k) % unique : k;

        public float Distance(int k)
        {
            if (!closed) return line.distances[k];
            int i = start + k;
            return i < unique ? line.distances[i] : line.distances[i - unique] + line.length;
        }
    }
}

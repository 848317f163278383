using System;
using Engine.Core;
using Engine.Effects;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Engine.Rendering.Camera;
using Color = Engine.Core.Color;

namespace Engine.Raylib;

public sealed unsafe partial class RaylibRenderer
{
    private struct Sprite3D
    {
        public float distance;
        public ParticleSystem system;
        public int index;
    }

    // A cached delegate: sorting through an IComparer would wrap it in a new delegate every call.
    private static readonly Comparison<Sprite3D> spriteFarToNear = static (a, b) => b.distance.CompareTo(a.distance);
    private Sprite3D[] sprites = new Sprite3D[256];

    // How far a decal floats off its surface: enough to win the depth test, too little to see.
    private const float DecalLift = 0.008f;
    private const float DecalLiftPerDepth = 0.0004f;

    /// <summary>
    /// Particles as camera-facing quads after the opaque pass, with depth writes off (a sprite's
    /// transparent corners must not hide what is behind it). Alpha-blended ones are sorted far to
    /// near across all systems; additive ones need no order and come last.
    /// </summary>
    private void DrawParticles(Camera camera)
    {
        var systems = ParticleSystem.active;
        if (systems.Length == 0) return;
        var ct = camera.transform;
        var eye = ct.position;
        var right = ct.right;
        var up = ct.up;
        var forward = ct.forward;
        // World size of the whole view's height at one unit of depth.
        float viewHeightPerDepth = 2f * MathF.Tan(camera.fieldOfView * (MathF.PI / 360f));
        int alphaCount = 0, additiveCount = 0;
        for (int s = 0; s < systems.Length; s++)
        {
            var system = systems[s];
            if (system.particleCount == 0 || Culled(camera, system.gameObject)) continue;
            if (system.renderMode == ParticleRenderMode.AdditiveGlow)
            {
                additiveCount += system.particleCount;
                continue;
            }
            var live = system.liveParticles;
            for (int i = 0; i < live.Length; i++)
            {
                if (alphaCount == sprites.Length) Array.Resize(ref sprites, sprites.Length * 2);
                sprites[alphaCount++] = new Sprite3D { distance = (live[i].position - eye).sqrMagnitude, system = system, index = i };
            }
        }
        if (alphaCount == 0 && additiveCount == 0) return;
        particlesDrawn += alphaCount + additiveCount;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (alphaCount > 0)
        {
            sprites.AsSpan(0, alphaCount).Sort(spriteFarToNear);
            for (int i = 0; i < alphaCount; i++)
            {
                var system = sprites[i].system;
                var p = system.liveParticles[sprites[i].index];
                bool square = system.renderMode == ParticleRenderMode.BillboardSquare;
                float size = DrawnSize(system, p, eye, forward, viewHeightPerDepth);
                if (system.renderMode == ParticleRenderMode.SurfaceDecal)
                {
                    var st = system.transform;
                    var normal = st.forward;
                    // Lifted by more the farther it is, as depth precision thins out with distance.
                    float lift = DecalLift + DecalLiftPerDepth * (p.position - eye).magnitude;
                    Quad(soft.Id, p.position + normal * lift, size, p.rotation, p.color, st.right, st.up);
                }
                else
                {
                    Quad(square ? white.Id : soft.Id, p.position, size, square ? p.rotation : 0f, p.color, right, up);
                }
                sprites[i].system = null!;
            }
            Rlgl.DrawRenderBatchActive();
            drawCalls++;
        }
        if (additiveCount > 0)
        {
            BeginBlendMode(BlendMode.Additive);
            for (int s = 0; s < systems.Length; s++)
            {
                var system = systems[s];
                if (system.renderMode != ParticleRenderMode.AdditiveGlow || system.particleCount == 0 || Culled(camera, system.gameObject)) continue;
                var live = system.liveParticles;
                for (int i = 0; i < live.Length; i++)
                    Quad(soft.Id, live[i].position, DrawnSize(system, live[i], eye, forward, viewHeightPerDepth), 0f, live[i].color, right, up);
            }
            EndBlendMode();
            drawCalls++;
        }
        Rlgl.SetTexture(0);
        // The batch must be drawn before depth writes come back, or the corners cut holes again.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The particle's size, raised to the system's smallest share of the view at its depth.</summary>
    private static float DrawnSize(ParticleSystem system, in Particle p, Vector3 eye, Vector3 forward, float viewHeightPerDepth)
    {
        if (system.minScreenSize <= 0f) return p.size;
        float depth = Vector3.Dot(p.position - eye, forward);
        return depth <= 0f ? p.size : MathF.Max(p.size, system.minScreenSize * viewHeightPerDepth * depth);
    }

    private static void Quad(uint texture, Vector3 centre, float size, float rotationDegrees, Color color, Vector3 right, Vector3 up)
    {
        float half = size * 0.5f;
        var r = right * half;
        var u = up * half;
        if (rotationDegrees != 0f)
        {
            float a = rotationDegrees * (MathF.PI / 180f), c = MathF.Cos(a), s = MathF.Sin(a);
            (r, u) = (r * c + u * s, u * c - r * s);
        }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        var c32 = ToRaylib(color);
        Rlgl.Color4ub(c32.R, c32.G, c32.B, c32.A);
        Corner(centre - r - u, 0f, 1f);
        Corner(centre + r - u, 1f, 1f);
        Corner(centre + r + u, 1f, 0f);
        Corner(centre - r + u, 0f, 0f);
        Rlgl.End();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.x, p.y, p.z);
    }
}

using System;
using Engine.Core;

namespace RenderBench;

/// <summary>The layout both loops draw: 300 cubes on a 12 x 25 grid, all in view, turning every frame.</summary>
public static class BenchScene
{
    public const int Cubes = 300;
    public const int Texts = 40;
    public const int Particles = 200;
    public const float CubeSize = 0.8f;

    public static readonly Vector3 cameraPosition = new(0f, 20f, -16f);
    public static readonly Vector3 cameraTarget = new(0f, 0f, 14f);

    public static Vector3 CubePosition(int i) => new((i % 12 - 5.5f) * 1.1f, 0.6f, (i / 12) * 1.25f);

    public static Color CubeColor(int i)
    {
        float h = i * 0.618034f % 1f;
        return new Color(0.5f + 0.5f * MathF.Cos(6.2832f * h), 0.5f + 0.5f * MathF.Cos(6.2832f * (h + 0.33f)), 0.5f + 0.5f * MathF.Cos(6.2832f * (h + 0.67f)));
    }

    /// <summary>Yaw of cube <paramref name="i"/> at frame <paramref name="frame"/>, in degrees.</summary>
    public static float Yaw(int i, int frame) => (i * 7 + frame * 2) % 360;

    public static Vector3 ParticlePosition(int i, int frame)
    {
        float t = (i * 0.37f + frame * 0.01f) % 1f;
        return new Vector3(-6f + (i % 20) * 0.6f, 1.5f + t * 4f, 4f + (i / 20) * 0.5f);
    }
}

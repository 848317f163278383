using System;
using System.Numerics;
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// Matrices in System.Numerics layout (row vectors: v * M), built the way OpenGL wants them.
/// The engine is left-handed (z forward); OpenGL's eye space is right-handed and looks along -z.
/// <see cref="engineToGL"/> is the ONE place where the two meet: camera view matrices end with it,
/// and everything else (meshes, world matrices, lights, positions given to shaders) stays in
/// engine axes.
/// </summary>
internal static class RenderSpace
{
    /// <summary>Negates z: camera space of the engine (looking +z) to OpenGL eye space (looking -z).</summary>
    public static readonly Matrix4x4 engineToGL = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// OpenGL perspective (depth -1..1), the same matrix raylib's MatrixPerspective builds.
    /// System.Numerics' own CreatePerspectiveFieldOfView maps depth to 0..1 and would clip wrongly.
    /// </summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * (MathF.PI / 360f));
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>Scale, then rotation, then translation, then the parents: the matrix of Transform.TransformPoint.</summary>
    public static Matrix4x4 LocalToWorld(Engine.Core.Transform t)
    {
        var m = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation);
        m.Translation = t.localPosition;
        var parent = t.parent;
        return parent == null ? m : m * LocalToWorld(parent);
    }

    /// <summary>
    /// A number that changes whenever the world pose of <paramref name="t"/> may have changed: it
    /// mixes the versions and identities of the transform and its ancestors.
    /// </summary>
    public static long PoseKey(Engine.Core.Transform t)
    {
        long key = 17;
        for (var p = t; p != null; p = p.parent)
            key = (key * 1_000_003L) ^ ((long)p.version << 24) ^ System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p);
        return key;
    }
}

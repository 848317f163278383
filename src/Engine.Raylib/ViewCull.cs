using System;
using Matrix4x4 = System.Numerics.Matrix4x4;
using SVector3 = System.Numerics.Vector3;

namespace Engine.Raylib;

/// <summary>
/// The camera's view as a frustum for culling: a bounding sphere wholly outside a plane is not
/// worth a draw call. Conservative: a mesh that reaches into the view is never skipped.
/// </summary>
internal struct ViewCull
{
    private Matrix4x4 view;
    private float near, far, tanX, tanY, secX, secY;

    /// <param name="view">World to OpenGL eye space (looking along -z).</param>
    public ViewCull(in Matrix4x4 view, float near, float far, float verticalFovDegrees, float aspect)
    {
        this.view = view;
        this.near = near;
        this.far = far;
        tanY = MathF.Tan(verticalFovDegrees * (MathF.PI / 360f));
        tanX = tanY * aspect;
        secX = MathF.Sqrt(1f + tanX * tanX);
        secY = MathF.Sqrt(1f + tanY * tanY);
    }

    /// <summary>True when the box <paramref name="local"/>, placed by <paramref name="world"/>, lies wholly outside the view.</summary>
    public readonly bool Outside(in Engine.Core.Bounds local, in Matrix4x4 world)
    {
        var centre = SVector3.Transform(new SVector3(local.center.x, local.center.y, local.center.z), world);
        float radius = local.extents.magnitude * MaxScale(world);
        var v = SVector3.Transform(centre, view);
        float depth = -v.Z;
        if (depth + radius < near || depth - radius > far) return true;
        if (MathF.Abs(v.X) - depth * tanX > radius * secX) return true;
        return MathF.Abs(v.Y) - depth * tanY > radius * secY;
    }

    /// <summary>The largest stretch the matrix gives any axis: a sphere's radius grows by it.</summary>
    public static float MaxScale(in Matrix4x4 world) =>
        MathF.Sqrt(MathF.Max(new SVector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new SVector3(world.M21, world.M22, world.M23).LengthSquared(), new SVector3(world.M31, world.M32, world.M33).LengthSquared())));
}

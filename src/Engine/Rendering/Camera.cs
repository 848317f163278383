using System;
using Engine.Core;
using Matrix4x4 = System.Numerics.Matrix4x4;
using Vector4 = System.Numerics.Vector4;

namespace Engine.Rendering;

/// <summary>
/// A perspective view of the scene. Screen points are pixels of the game area with the origin at
/// the bottom left (<see cref="Screen"/>); viewport points run from 0 to 1 across it. The
/// projections are computed from the same matrices the backend draws with, so they hold headless.
/// </summary>
public sealed partial class Camera : Behaviour, IRenderSlot
{
    internal int registrySlot = -1;
    private RenderRegistry? registeredIn;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.1f;

    public float farClipPlane = 1000f;

    /// <summary>Cameras draw in increasing depth; a later one paints over the earlier ones.</summary>
    public float depth;

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>Layers drawn by this camera, one bit per layer.</summary>
    public int cullingMask = -1;

    int IRenderSlot.renderSlot
    {
        get => registrySlot;
        set => registrySlot = value;
    }

    /// <summary>The enabled camera on an active object tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? main
    {
        get
        {
            if (!GameWorld.HasCurrent) return null;
            var cameras = RenderRegistry.Current.cameras;
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag("MainCamera")) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>Every enabled camera.</summary>
    public static int allCamerasCount => GameWorld.HasCurrent ? RenderRegistry.Current.cameras.Count : 0;

    public int pixelWidth => Math.Max(Screen.width, 1);

    public int pixelHeight => Math.Max(Screen.height, 1);

    /// <summary>Width over height of the game area.</summary>
    public float aspect => (float)pixelWidth / pixelHeight;

    protected internal override void OnEnable()
    {
        registeredIn = RenderRegistry.Current;
        registeredIn.cameras.Add(this);
    }

    protected internal override void OnDisable()
    {
        registeredIn?.cameras.Remove(this);
        registeredIn = null;
    }

    /// <summary>World to the camera's own axes (x right, y up, z forward); scale is ignored.</summary>
    internal Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var rotation = transform.rotation;
            var inverse = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
            return Matrix4x4.CreateTranslation(-(System.Numerics.Vector3)transform.position) * inverse;
        }
    }

    /// <summary>World to OpenGL eye space: the engine's camera axes with z negated.</summary>
    internal Matrix4x4 viewMatrix => worldToCameraMatrix * RenderSpace.engineToGL;

    internal Matrix4x4 ProjectionMatrix(float aspectRatio) =>
        RenderSpace.Perspective(fieldOfView, aspectRatio, nearClipPlane, farClipPlane);

    /// <summary>
    /// Pixels from the bottom left; z is the distance in front of the camera along its view axis
    /// (negative for points behind it, whose x and y are then mirrored).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        return new Vector3(v.x * pixelWidth, v.y * pixelHeight, v.z);
    }

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var clip = Vector4.Transform(new Vector4(position.x, position.y, position.z, 1f), viewMatrix * ProjectionMatrix(aspect));
        float w = clip.W;
        if (MathF.Abs(w) < 1e-7f) w = w < 0f ? -1e-7f : 1e-7f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, clip.W);
    }

    public Vector3 ScreenToViewportPoint(Vector3 position) => new(position.x / pixelWidth, position.y / pixelHeight, position.z);

    public Vector3 ViewportToScreenPoint(Vector3 position) => new(position.x * pixelWidth, position.y * pixelHeight, position.z);

    /// <summary>The world point at viewport (x, y) that lies z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position) =>
        transform.position + transform.rotation * (ViewportDirection(position.x, position.y) * position.z);

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    // In camera axes: the point at depth 1 that projects to the viewport point.
    internal Vector3 ViewportDirection(float x, float y)
    {
        float tanHalf = MathF.Tan(fieldOfView * (MathF.PI / 360f));
        return new Vector3((2f * x - 1f) * tanHalf * aspect, (2f * y - 1f) * tanHalf, 1f);
    }
}

using Engine.Core;

namespace Engine.Rendering;

/// <summary>One piece of a model made of primitives: a mesh placed, turned, scaled and coloured.</summary>
public struct MeshPart
{
    public Mesh mesh;
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 scale;
    public Color color;

    public MeshPart(Mesh mesh, Vector3 position, Color color)
        : this(mesh, position, Quaternion.identity, Vector3.one, color)
    {
    }

    public MeshPart(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color color)
    {
        this.mesh = mesh;
        this.position = position;
        this.rotation = rotation;
        this.scale = scale;
        this.color = color;
    }
}

using System.Collections.Generic;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// Cover that breaks: an impact splits the object's mesh bounds into a grid of chunks, each a
/// small box with its own body, pushed away from the impact; the whole object is hidden and its
/// colliders switched off. Later impacts push the loose pieces. Pieces vanish after a while.
/// </summary>
public sealed class FracturableMesh : Behaviour
{
    /// <summary>Chunks along the mesh's local x, y and z.</summary>
    public int piecesX = 3, piecesY = 3, piecesZ = 1;

    /// <summary>Mass of one piece.</summary>
    public float pieceMass = 0.4f;

    /// <summary>Seconds a piece lies around before it is removed.</summary>
    public float pieceLifetime = 5f;

    /// <summary>Multiplies the impact force into the push each piece gets.</summary>
    public float forceScale = 6f;

    /// <summary>Tag of the pieces.</summary>
    public string pieceTag = "FracturedObj";

    private readonly List<Rigidbody> pieces = new();

    public bool isBroken { get; private set; }

    /// <summary>Loose pieces still in the scene.</summary>
    public int pieceCount
    {
        get
        {
            pieces.RemoveAll(static p => !p.IsAlive());
            return pieces.Count;
        }
    }

    /// <summary>
    /// An impact at <paramref name="point"/>: the first one with <paramref name="breakApart"/> set
    /// breaks the mesh; every one pushes the loose pieces within <paramref name="radius"/>.
    /// </summary>
    public void Impact(Vector3 point, float force, float radius, bool breakApart)
    {
        if (!isActiveAndEnabled) return;
        if (!isBroken && breakApart) Break();
        float push = force * forceScale;
        float reach = radius > 0 ? radius * forceScale : forceScale;
        foreach (var piece in pieces)
            if (piece.IsAlive()) piece.AddExplosionForce(push, point, reach, 0.5f, ForceMode.Impulse);
    }

    private void Break()
    {
        var filter = GetComponent<MeshFilter>();
        var renderer = GetComponent<MeshRenderer>();
        if (filter?.mesh == null) return;
        isBroken = true;

        var bounds = filter.mesh.bounds;
        int nx = System.Math.Max(piecesX, 1), ny = System.Math.Max(piecesY, 1), nz = System.Math.Max(piecesZ, 1);
        var cell = new Vector3(bounds.size.x / nx, bounds.size.y / ny, bounds.size.z / nz);
        var pieceMesh = MeshBuilder.Box(cell);
        var material = renderer?.sharedMaterial;
        var scale = transform.lossyScale;

        for (int x = 0; x < nx; x++)
            for (int y = 0; y < ny; y++)
                for (int z = 0; z < nz; z++)
                {
                    var local = bounds.min + new Vector3((x + 0.5f) * cell.x, (y + 0.5f) * cell.y, (z + 0.5f) * cell.z);
                    var piece = new GameObject($"{name} piece") { tag = pieceTag, layer = gameObject.layer };
                    piece.transform.SetPositionAndRotation(transform.TransformPoint(local), transform.rotation);
                    piece.transform.localScale = scale;
                    piece.AddComponent<MeshFilter>().mesh = pieceMesh;
                    piece.AddComponent<MeshRenderer>().sharedMaterial = material;
                    piece.AddComponent<BoxCollider>().size = cell * 0.98f;
                    var body = piece.AddComponent<Rigidbody>();
                    body.mass = pieceMass;
                    pieces.Add(body);
                    Destroy(piece, pieceLifetime);
                }

        if (renderer != null) renderer.enabled = false;
        foreach (var collider in GetComponentsInChildren<Collider>()) collider.enabled = false;
    }
}

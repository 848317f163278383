using System.Collections.Generic;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Small scene pieces shared by the physics tests.</summary>
internal static class Make
{
    public static BoxCollider Box(string name, Vector3 position, Vector3? size = null, Transform? parent = null)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        if (size != null) box.size = size.Value;
        return box;
    }

    /// <summary>A static slab whose top face is y = 0.</summary>
    public static BoxCollider Ground() => Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    public static Rigidbody Body(string name, Vector3 position, Vector3? size = null)
    {
        var box = Box(name, position, size);
        return box.gameObject.AddComponent<Rigidbody>();
    }
}

/// <summary>Keeps what each OnCollisionEnter saw (the collision itself is reused by the world).</summary>
public sealed class ContactRecorder : Behaviour, ICollisionEnterHandler
{
    public readonly List<(string other, Vector3 normal, Vector3 relativeVelocity, int contacts)> hits = new();

    public void OnCollisionEnter(Collision collision) =>
        hits.Add((collision.collider.gameObject.name,
            collision.contactCount > 0 ? collision.GetContact(0).normal : Vector3.zero,
            collision.relativeVelocity,
            collision.contactCount));
}

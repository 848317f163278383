using System.Collections.Generic;
using Engine.Core;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// Turns the loaded scene's colliders into bake sources: colliders on the walkable layers are
/// ground, those on the obstacle layers block. Triggers, disabled colliders and colliders that
/// ride a moving (non-kinematic) body are left out: they are not level geometry.
/// </summary>
public static class NavMeshSceneSources
{
    /// <summary>Appends the sources of every enabled collider of the live scene to <paramref name="into"/>.</summary>
    public static void Collect(int walkableLayers, int obstacleLayers, List<NavMeshBuildSource> into)
    {
        var colliders = new List<Collider>();
        foreach (var root in GameWorld.Current.rootObjects)
        {
            root.GetComponentsInChildren(false, colliders);
            foreach (var collider in colliders)
            {
                if (!collider.isActiveAndEnabled || collider.isTrigger) continue;
                var body = collider.attachedRigidbody;
                if (body != null && !body.isKinematic) continue;
                int bit = 1 << collider.gameObject.layer;
                bool walkable = (walkableLayers & bit) != 0;
                if (!walkable && (obstacleLayers & bit) == 0) continue;
                if (TryDescribe(collider, walkable, out var source)) into.Add(source);
            }
        }
    }

    /// <summary>Bakes the navigation mesh of the current runtime from the scene's colliders; says whether a mesh resulted.</summary>
    public static bool BakeFromScene(int walkableLayers, int obstacleLayers, NavMeshBuildSettings? settings = null)
    {
        var sources = new List<NavMeshBuildSource>();
        Collect(walkableLayers, obstacleLayers, sources);
        return NavMesh.Bake(sources, settings ?? new NavMeshBuildSettings());
    }

    private static bool TryDescribe(Collider collider, bool walkable, out NavMeshBuildSource source)
    {
        var t = collider.transform;
        var scale = t.lossyScale;
        var abs = new Vector3(System.MathF.Abs(scale.x), System.MathF.Abs(scale.y), System.MathF.Abs(scale.z));
        switch (collider)
        {
            case BoxCollider box:
                source = new NavMeshBuildSource(t.TransformPoint(box.center), Vector3.Scale(box.size, abs), t.rotation, walkable);
                return true;
            case SphereCollider sphere:
                {
                    float d = 2f * sphere.radius * System.MathF.Max(abs.x, System.MathF.Max(abs.y, abs.z));
                    source = new NavMeshBuildSource(t.TransformPoint(sphere.center), new Vector3(d, d, d), t.rotation, walkable, NavMeshBuildSourceShape.Sphere);
                    return true;
                }
            case CapsuleCollider capsule:
                {
                    // An upright cylinder of the capsule's full height is close enough for blocking cells.
                    var axis = capsule.direction == 0 ? Vector3.right : capsule.direction == 2 ? Vector3.forward : Vector3.up;
                    var along = Quaternion.FromToRotation(Vector3.up, axis);
                    float radial = capsule.direction == 0 ? System.MathF.Max(abs.y, abs.z) : capsule.direction == 2 ? System.MathF.Max(abs.x, abs.y) : System.MathF.Max(abs.x, abs.z);
                    float lengthScale = capsule.direction == 0 ? abs.x : capsule.direction == 2 ? abs.z : abs.y;
                    float d = 2f * capsule.radius * radial;
                    source = new NavMeshBuildSource(t.TransformPoint(capsule.center), new Vector3(d, capsule.height * lengthScale, d),
                        t.rotation * along, walkable, NavMeshBuildSourceShape.Cylinder);
                    return true;
                }
            default:
                source = default;
                return false;
        }
    }
}

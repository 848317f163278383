using Engine.Core;
using Engine.Physics;
using Game.Enemies;
using Game.Weapons;

namespace Game.Tests;

/// <summary>A blast's target: a character with one ragdoll bone at its feet and its detection collider some way above it.</summary>
internal static class RaggedCharacter
{
    public static Agent At(Vector3 at, float detectionRise)
    {
        var root = new GameObject("Soldier");
        root.transform.position = at;
        var bone = new GameObject("Root", root.transform);
        bone.AddComponent<SphereCollider>().radius = 0.2f;
        bone.AddComponent<Rigidbody>();
        var det = new GameObject(ProjectileController.DetectionColliderName, root.transform);
        det.transform.localPosition = new Vector3(0f, detectionRise, 0f);
        var detection = det.AddComponent<SphereCollider>();
        detection.radius = 0.2f;
        // Added last: waking up, it takes the bone under "Root" as its ragdoll and holds it kinematic.
        var agent = root.AddComponent<Agent>();
        agent.DetectionCollider = detection;
        return agent;
    }
}

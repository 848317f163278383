using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;

namespace Game.Templates;

/// <summary>Pieces every built object shares, the level's own ground and scenery included: a mesh drawn in its vertex colours, a shoot zone.</summary>
internal static class TemplateParts
{
    private static readonly Material vertexColored = new("Level Vertex Colour") { color = Color.white };

    /// <summary>
    /// A box collider on the shoot-collider layer: where the crosshair lets automatic guns fire.
    /// A trigger, so it stops no body and stays out of the navigation bake.
    /// </summary>
    public static GameObject ShootZone(Transform parent, string name, Vector3 position, Vector3 rotation, Vector3 size)
    {
        var zone = new GameObject(name, parent)
        {
            layer = GameLayers.ShootCollider,
            tag = Tags.shootCollider,
        };
        zone.transform.localPosition = position;
        zone.transform.localRotation = Quaternion.Euler(rotation.x, rotation.y, rotation.z);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, size.y * 0.5f, 0f);
        box.size = size;
        return zone;
    }

    /// <summary>Gives an object a mesh drawn in its vertex colours.</summary>
    public static void Draw(GameObject go, Mesh mesh)
    {
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = vertexColored;
    }
}

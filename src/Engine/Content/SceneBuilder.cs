using System.Collections.Generic;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Collects the root templates of a scene. A scene is built once, as templates; each load copies
/// them into the game together, so references between roots point at the loaded copies.
/// </summary>
public sealed class SceneBuilder
{
    internal readonly List<GameObject> roots = new();

    /// <summary>Creates a new root template of this scene.</summary>
    public GameObject CreateRoot(string name)
    {
        var root = GameObject.CreateTemplate(name);
        roots.Add(root);
        return root;
    }

    /// <summary>Adds an existing template tree (for example a shared one from Resources) as a root.</summary>
    public void Add(GameObject template)
    {
        if (!template.isTemplateObject) throw new System.ArgumentException($"{template.name} is not a template", nameof(template));
        roots.Add(template);
    }
}

using Engine.Content;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Settings for a whole subtree of UI: its alpha multiplies over the groups above, a group that
/// does not block raycasts hides its subtree from the pointer, and a group that is not
/// interactable disables the buttons beneath. A group set to ignore its parents starts afresh.
/// A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour, Engine.Animation.IAlphaTarget
{
    [SerializeField] private float _alpha = 1f;
    [SerializeField] private bool _interactable = true;
    [SerializeField] private bool _blocksRaycasts = true;
    [SerializeField] private bool _ignoreParentGroups;

    /// <summary>0..1, clamped.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set => _ignoreParentGroups = value;
    }

    /// <summary>Whether the groups at and above <paramref name="t"/> let its buttons be used.</summary>
    internal static bool AllowsInteraction(Transform t)
    {
        for (var node = t; node != null; node = node.parent)
        {
            var components = node.gameObject.components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.enabled || g.destroyed) continue;
                if (!g._interactable) return false;
                if (g._ignoreParentGroups) return true;
            }
        }
        return true;
    }
}

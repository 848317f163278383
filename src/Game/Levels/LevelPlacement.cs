using Engine.Content;
using Engine.Core;

namespace Game.Levels;

/// <summary>
/// Stands in a level template where a placed template goes, and puts a copy of it there when the
/// level is copied into a scene. Templates cannot hold other templates' copies, so the copy is
/// made here, with the file's field values set before the copy's own Awake reads them.
/// </summary>
public sealed class LevelPlacement : Behaviour
{
    [SerializeField] internal LevelPlacementPlan? plan;

    /// <summary>The placed copy, once made.</summary>
    public GameObject? placed;

    /// <summary>Name of the placed template, for people reading the scene.</summary>
    public string templateName => plan?.templateName ?? "";

    protected override void Awake()
    {
        if (plan == null || placed.IsAlive()) return;
        // Under an inactive holder the copy stays asleep until its values are in.
        var holder = new GameObject("Placing", transform);
        holder.SetActive(false);
        var copy = Instantiate(plan.template, holder.transform);
        plan.Apply(copy);
        copy.transform.SetParent(transform, false);
        Destroy(holder);
        placed = copy;
    }
}

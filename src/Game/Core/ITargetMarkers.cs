using Engine.Core;

namespace Game.Core;

/// <summary>
/// The on-screen marks that point at live targets. The camera rig shows them and registers itself
/// in <see cref="TargetMarkers"/>; targets, which sit below the rig, ask for their own mark there.
/// </summary>
public interface ITargetMarkers
{
    void AddTargetMarker(GameObject target);

    void RemoveTargetMarkers(GameObject target);
}

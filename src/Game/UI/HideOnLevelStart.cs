using Engine.Core;
using Game.Core;

namespace Game.UI;

/// <summary>Takes a start-screen part (the shop, the offer) off the screen when play begins.</summary>
public sealed class HideOnLevelStart : Behaviour
{
    protected override void Awake() => EventManager.onLevelStarted += Hide;

    // The hub's public slots are emptied with the scene, but an object destroyed earlier must not be touched.
    private void Hide()
    {
        if (this.IsAlive()) gameObject.SetActive(false);
    }
}

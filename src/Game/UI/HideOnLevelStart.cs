using Engine.Core;
using Game.Core;

namespace Game.UI;

/// <summary>Takes a start-screen part (the shop, the offer) off the screen when play begins.</summary>
public sealed class HideOnLevelStart : Behaviour
{
    protected override void Awake() => EventManager.onLevelStarted += Hide;

    private void Hide() => gameObject.SetActive(false);
}

using Engine.Core;
using Game.Core;

namespace Game.UI;

/// <summary>The wallet strip: off the screen during play, back when the level ends.</summary>
public sealed class CoinPanel : Behaviour
{
    protected override void Awake()
    {
        EventManager.onLevelStarted += Hide;
        EventManager.onLevelCompleted += Show;
    }

    private void Hide() => gameObject.SetActive(false);

    private void Show(bool isSuccess) => gameObject.SetActive(true);
}

using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>The wallet total, with a short "coins received" animation whenever it changes.</summary>
public sealed class CoinFinalArea : Behaviour
{
    public Text? coinCountText;
    public ClipPlayer? coinGetAnimation;

    protected override void Awake()
    {
        if (coinCountText != null) coinCountText.text = CoinManager.CoinCount.ToString(CultureInfo.InvariantCulture);
        EventManager.onCoinFinalAnimate += OnFinal;
    }

    private void OnFinal(int finalCount)
    {
        if (coinCountText != null) coinCountText.text = finalCount.ToString(CultureInfo.InvariantCulture);
        if (coinGetAnimation == null) return;
        // Restart, so a second total in quick succession is seen as well.
        coinGetAnimation.Stop();
        coinGetAnimation.Play();
    }
}

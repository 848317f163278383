using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Game.UI;

/// <summary>A bar with a percentage beside it.</summary>
public sealed class ProgressBar : Behaviour
{
    public Text? progressText;
    public Image? fillImage;

    /// <summary>
    /// Shows <paramref name="ratio"/> (0 to 1) as a fill and as a percentage with one decimal:
    /// 0.455 reads "45.5%".
    /// </summary>
    public void SetValue(float ratio)
    {
        if (progressText != null) progressText.text = (ratio * 100f).ToString("N1", CultureInfo.InvariantCulture) + "%";
        if (fillImage != null) fillImage.fillAmount = ratio;
    }
}

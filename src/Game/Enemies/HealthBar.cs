using Engine.Core;
using Engine.UI;

namespace Game.Enemies;

/// <summary>
/// The floating health bar of enemies and barrels, a fill fraction on a world canvas (drawn
/// facing the screen wherever the player stands).
/// </summary>
public class HealthBar : Behaviour
{
    /// <summary>Filled from one end; its fill fraction shows the health. Scene data.</summary>
    public Image? healthImage;

    public void UpdateHealthBarAmount(float percentHealth)
    {
        if (healthImage != null) healthImage.fillAmount = Mathf.Clamp01(percentHealth);
    }
}

using Engine.Core;
using Engine.UI;
using Game.Players;

namespace Game.Enemies;

/// <summary>
/// The floating health bar of enemies and barrels: it faces the player after every frame's
/// movement, so it reads from wherever the player stands, and shows a fill fraction.
/// </summary>
public class HealthBar : Behaviour
{
    /// <summary>Filled from one end; its fill fraction shows the health. Scene data.</summary>
    public Image? healthImage;

    public void UpdateHealthBarAmount(float percentHealth)
    {
        if (healthImage != null) healthImage.fillAmount = Mathf.Clamp01(percentHealth);
    }

    protected override void LateUpdate() => transform.LookAt(Player.Pos);
}

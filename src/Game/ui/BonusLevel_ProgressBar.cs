using Engine.Animation;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.UI;

/// <summary>The steps towards the next bonus level, one border per level; kept off the screen unless switched on.</summary>
public sealed class BonusLevel_ProgressBar : Behaviour
{
    public Image[] levelBorders = System.Array.Empty<Image>();
    public ClipPlayer? currentLevelBorderAnim;
    public int level;

    protected override void Awake()
    {
        level = Settings.GetInt("ProgressLevel", 0);
        gameObject.SetActive(false);
    }

    public void resetLevels()
    {
        foreach (var border in levelBorders)
            if (border != null) border.color = Color.white;
        level = 1;
        Settings.SetInt("ProgressLevel", 1);
    }
}

using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>The steps towards the next bonus level, one border per level; kept off the screen unless switched on.</summary>
public sealed class BonusLevel_ProgressBar : Behaviour
{
    public Image[] levelBorders = System.Array.Empty<Image>();
    public ClipPlayer? currentLevelBorderAnim;
    public int level;

    protected override void Awake()
    {
        level = Progress.progressLevel.Read();
        gameObject.SetActive(false);
    }

    public void resetLevels()
    {
        foreach (var border in levelBorders)
            if (border != null) border.color = Color.white;
        level = 1;
        Progress.progressLevel.Write(1);
    }
}

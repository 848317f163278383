using Engine.Core;

namespace Game.UI;

/// <summary>Shows the result panel's gun progress on a percentage bar while it fills.</summary>
public sealed class GunProgressReadout : Behaviour
{
    public LevelCompletePanel? panel;
    public ProgressBar? bar;

    private float shown = float.NaN;

    protected override void LateUpdate()
    {
        if (panel == null || bar == null || panel.gunFiil == shown) return;
        shown = panel.gunFiil;
        bar.SetValue(Mathf.Clamp01(shown));
    }
}

using Engine.Core;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// Lets a clip show and hide the label on its object: the clip's events call
/// <see cref="ShowLabel"/> and <see cref="HideLabel"/>, as the label starts disabled.
/// </summary>
public sealed class ClipLabelSwitch : Behaviour
{
    public void ShowLabel() => SetLabel(true);

    public void HideLabel() => SetLabel(false);

    private void SetLabel(bool state)
    {
        var label = GetComponent<Text>();
        if (label != null) label.enabled = state;
    }
}

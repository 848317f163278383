using Engine.Core;
using Engine.UI;

namespace Game.UI;

/// <summary>A close button: a click takes <see cref="target"/> off the screen.</summary>
public sealed class DismissButton : Behaviour
{
    public GameObject? target;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Dismiss);

    public void Dismiss()
    {
        if (target.IsAlive()) target!.SetActive(false);
    }
}

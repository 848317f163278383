using Engine.Core;

namespace Game.UI;

/// <summary>A HUD canvas whose parts may be stored switched off: it switches them all on when created.</summary>
public sealed class GameCanvas : Behaviour
{
    protected override void Awake()
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(true);
    }
}

using Engine.Core;
using Engine.UI;

namespace Game.UI;

/// <summary>Keeps a shadow label showing the same words as the label it sits behind.</summary>
public sealed class TextShadow : Behaviour
{
    /// <summary>The label this one shadows.</summary>
    public Text? source;

    private Text? own;

    protected override void Awake() => own = GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (own == null || source == null) return;
        // Same string object most frames: a reference check costs nothing and allocates nothing.
        if (!ReferenceEquals(own.text, source.text)) own.text = source.text;
    }
}

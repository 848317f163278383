using Engine.Core;

namespace Engine.Animation;

/// <summary>A component with a colour a clip can fade (a UI graphic, a material holder).</summary>
public interface IColorTarget
{
    Color color { get; set; }
}

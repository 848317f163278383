namespace Engine.Animation;

/// <summary>A component with one opacity a clip can fade (a canvas group).</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}

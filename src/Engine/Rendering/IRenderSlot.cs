namespace Engine.Rendering;

/// <summary>A component kept in one of the render registry's lists; the slot makes removal O(1).</summary>
internal interface IRenderSlot
{
    int renderSlot { get; set; }
}

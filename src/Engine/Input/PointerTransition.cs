using Engine.Core;

namespace Engine.Input;

/// <summary>The pointer coming down or lifting, and where (screen pixels, origin bottom left).</summary>
public readonly record struct PointerTransition(bool down, Vector2 position);

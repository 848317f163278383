using Engine.Core;

namespace Engine.Rendering;

public sealed partial class Camera
{
    /// <summary>The ray from the near plane through a screen point, in world space.</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    public Ray ScreenPointToRay(Vector2 position) => ScreenPointToRay(new Vector3(position.x, position.y, 0f));

    public Ray ViewportPointToRay(Vector3 position)
    {
        var local = ViewportDirection(position.x, position.y);
        var rotation = transform.rotation;
        var origin = transform.position + rotation * (local * nearClipPlane);
        return new Ray(origin, (rotation * local).normalized);
    }
}

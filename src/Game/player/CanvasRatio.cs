using System.Collections;
using Engine.Core;
using Engine.Platform;

namespace Game.Players;

/// <summary>
/// Turns screen-pixel distances into reference-canvas distances, so a drag turns the view as far
/// on every screen. The ratios are 1 until the end of the first frame.
/// </summary>
public sealed class CanvasRatio : Behaviour
{
    public Vector2 canvasReferenceResolution = new(1080f, 1920f);

    /// <summary>Reference units per screen pixel, across and up.</summary>
    public static float ratioX = 1f;
    public static float ratioY = 1f;

    protected override void Start() => StartCoroutine(MeasureCR());

    private IEnumerator MeasureCR()
    {
        yield return WaitForEndOfFrame.instance;
        ratioX = canvasReferenceResolution.x / Screen.width;
        ratioY = canvasReferenceResolution.y / Screen.height;
    }
}

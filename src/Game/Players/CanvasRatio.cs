using System.Collections;
using Engine.Core;

namespace Game.Players;

/// <summary>
/// Turns screen-pixel distances into reference-canvas distances, so a drag turns the view as far
/// on every screen. The ratios are 1 until the end of the first frame and are measured again when the screen's size changes.
/// </summary>
public sealed class CanvasRatio : Behaviour
{
    public Vector2 canvasReferenceResolution = new(1080f, 1920f);

    /// <summary>Reference units per screen pixel, across and up.</summary>
    public static float ratioX = 1f;
    public static float ratioY = 1f;

    protected override void Start() => StartCoroutine(MeasureCR());

    // Measured again whenever the screen's size changes: a desktop window can be resized at any time.
    private IEnumerator MeasureCR()
    {
        int measuredWidth = -1, measuredHeight = -1;
        while (true)
        {
            yield return WaitForEndOfFrame.instance;
            if (Screen.width == measuredWidth && Screen.height == measuredHeight) continue;
            measuredWidth = Screen.width;
            measuredHeight = Screen.height;
            ratioX = canvasReferenceResolution.x / Screen.width;
            ratioY = canvasReferenceResolution.y / Screen.height;
        }
    }
}

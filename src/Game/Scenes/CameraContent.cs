using Engine.Audio;
using Engine.Core;
using Engine.Effects;
using Engine.Rendering;
using Engine.UI;
using Game.CameraRig;
using Game.Core;
using Game.Screens;

namespace Game.Scenes;

/// <summary>
/// Builds the player's camera rig: the stick with the scene's main camera, the marker canvas and,
/// in the sniper scene, the normal-view object that the scope hides.
/// </summary>
public static class CameraContent
{
    /// <summary>Field of view of the normal view; the rig returns to it after the scope.</summary>
    public const float NormalFov = 70f;

    /// <summary>The camera sits a little behind the stick's pivot, so turning swings the view slightly like a head.</summary>
    public static readonly Vector3 NormalGap = new(0f, 0f, -0.15f);

    /// <summary>Above the game HUD, below the start screen.</summary>
    private const int MarkerCanvasOrder = 1;

    private static readonly Color MarkerColor = new(0.95f, 0.22f, 0.2f, 0.9f);
    private static readonly Vector2 ArrowSize = new(70f, 70f);
    private const int ArrowPixels = 64;

    private static Sprite? arrowSprite;

    /// <summary>The music and the event sounds, shared by every camera.</summary>
    private static void AddGameSounds(GameObject cameraObject)
    {
        var sounds = cameraObject.AddComponent<Game.Core.GameSounds>();
        sounds.menuMusic = SoundBank.menuMusic.value;
        sounds.playMusic = SoundBank.playMusic.value;
        sounds.coinClip = SoundBank.coinChime.value;
        sounds.whooshClip = SoundBank.whoosh.value;
        sounds.heartbeatClip = SoundBank.heartbeat.value;
        sounds.clickClip = SoundBank.click.value;
    }

    /// <summary>
    /// The stick under <paramref name="parent"/>, with the rig wired: the "MainCamera" child, the
    /// marker canvas and template, and the "sniperCamera" child only when <paramref name="sniperScene"/>
    /// (without it the rig has no scope, so the other scenes never zoom).
    /// </summary>
    public static GameObject BuildCameraStick(Transform parent, bool sniperScene)
    {
        var stick = new GameObject("CamStick", parent);

        var cameraObject = new GameObject("Main Camera", stick.transform) { tag = "MainCamera" };
        cameraObject.transform.localPosition = NormalGap;
        cameraObject.AddComponent<Engine.Rendering.Camera>().fieldOfView = NormalFov;
        cameraObject.AddComponent<AudioListener>();
        AddGameSounds(cameraObject);

        GameObject? sniperCamera = null;
        if (sniperScene) sniperCamera = new GameObject("sniperCamera", stick.transform);

        var canvasObject = new GameObject("TargetMarkerCanvas", stick.transform);
        var canvas = Ui.MakeCanvas(canvasObject, MarkerCanvasOrder);

        var rig = stick.AddComponent<CamStickControl>();
        rig.canvas = canvas;
        rig.TargetMarkerTemplate = BuildTargetMarker();
        rig.sniperCamera = sniperCamera;
        SetBulletTimePath(rig);
        return stick;
    }

    /// <summary>
    /// The off-screen marker template: a rectangle filling the canvas, so the indicator's canvas
    /// points are its own, and the arrow child it moves and turns.
    /// </summary>
    public static GameObject BuildTargetMarker()
    {
        var root = GameObject.CreateTemplate("TargetMarker");
        var rect = root.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = Vector2.one;
        rect.offsetMin = Vector2.zero;
        rect.offsetMax = Vector2.zero;

        var arrow = Ui.At(root.transform, "Arrow", Vector2.zero, Vector2.zero, ArrowSize);
        Ui.Image(arrow, MarkerColor).sprite = ArrowSprite;

        root.AddComponent<OffscreenIndicator>().arrow = arrow;
        return root;
    }

    /// <summary>Behind and beside the bullet at the start, swinging round to look back at the target's side.</summary>
    private static void SetBulletTimePath(CamStickControl rig)
    {
        rig.headshotBulletTimeCameraDistance = new AnimationCurveVector3(
            AnimationCurve.Linear(0f, 0.25f, 1f, 0.4f),
            AnimationCurve.Linear(0f, 0.08f, 1f, 0.12f),
            AnimationCurve.Linear(0f, -0.6f, 1f, -0.9f));
        rig.headshotBulletTimeCameraStartRotation = new Vector3(0f, -20f, 0f);
        rig.headshotBulletTimeCameraEndRotation = new Vector3(0f, 60f, 0f);
        rig.headshotBulletTimeCameraLookAtOffset = new AnimationCurveVector3(
            AnimationCurve.Constant(0f, 1f, 0f),
            AnimationCurve.Constant(0f, 1f, 0f),
            AnimationCurve.Linear(0f, 0.5f, 1f, 0f));
    }

    /// <summary>A white triangle pointing up (the indicator turns it), drawn once per process.</summary>
    private static Sprite ArrowSprite => arrowSprite ??= DrawArrow();

    private static Sprite DrawArrow()
    {
        var texture = new Texture2D(ArrowPixels, ArrowPixels, "Target Arrow");
        for (int y = 0; y < ArrowPixels; y++)
            for (int x = 0; x < ArrowPixels; x++)
            {
                // Row 0 is the top; v runs upwards, so the tip is at the top centre.
                float v = 1f - (y + 0.5f) / ArrowPixels;
                float u = (x + 0.5f) / ArrowPixels - 0.5f;
                float halfWidth = 0.45f * (1f - v);
                bool inside = v > 0.1f && System.MathF.Abs(u) < halfWidth;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, inside ? 1f : 0f));
            }
        texture.Apply();
        return Sprite.Create(texture, "Target Arrow");
    }
}

using Engine.Core;
using Engine.UI;
using Game.Players;
using Game.Screens;
using Game.Templates;

namespace Game.Scenes;

/// <summary>
/// The player's part of a playable scene: the firing position with the player, its camera stick,
/// weapon rig and crosshair, and the touch canvas with the aim area, its hints, the aim close
/// button and the joystick.
/// </summary>
public static class PlayerContent
{
    /// <summary>Metres from the firing position (feet) up to the eyes.</summary>
    public const float EyeHeight = 1.6f;

    /// <summary>Above the crosshair and markers, below the start screen that takes the first tap.</summary>
    public const int TouchCanvasOrder = 6;

    private static readonly Vector2 JoystickSize = new(260f, 260f);
    private static readonly Vector2 KnobSize = new(120f, 120f);

    /// <summary>
    /// The touch canvas. It must come before the player in the scene: the player and the aim area
    /// look up the joystick when they wake.
    /// </summary>
    public static TouchToAimArea BuildTouchCanvas(GameObject root)
    {
        Ui.MakeCanvas(root, TouchCanvasOrder);
        root.AddComponent<CanvasRatio>();

        // Each part is wired while inactive, so that on a live object it wakes with its fields set.
        var joystickRect = Ui.Fill(root.transform, "Joystick");
        joystickRect.gameObject.SetActive(false);
        var joystick = joystickRect.gameObject.AddComponent<EasyJoystick>();
        var stickBase = Ui.At(joystickRect, "Base", new Vector2(0.5f, 0.5f), Vector2.zero, JoystickSize);
        Ui.Image(stickBase, new Color(1f, 1f, 1f, 0.25f)).sprite = UiArt.Disc;
        var knob = Ui.At(joystickRect, "Knob", new Vector2(0.5f, 0.5f), Vector2.zero, KnobSize);
        Ui.Image(knob, new Color(1f, 1f, 1f, 0.6f)).sprite = UiArt.Disc;
        joystick.joystickRect = stickBase;
        joystick.ballRect = knob;
        joystickRect.gameObject.SetActive(true);

        var areaRect = Ui.Fill(root.transform, "TouchToAimArea");
        areaRect.gameObject.SetActive(false);
        areaRect.gameObject.AddComponent<TouchSurface>();
        var area = areaRect.gameObject.AddComponent<TouchToAimArea>();
        BuildHints(areaRect);

        // After the area, so it draws over it and takes the finger first.
        var panel = Ui.At(root.transform, "AimClosePanel", new Vector2(1f, 1f), new Vector2(-110f, -330f), new Vector2(150f, 150f));
        Ui.Image(panel, new Color(0f, 0f, 0f, 0.35f)).sprite = UiArt.Disc;
        var close = Ui.At(panel, "AimCloseButton", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(120f, 120f));
        area.aimCloseButton = Ui.Button(close, "X", Ui.Bad, fontSize: 64);
        close.gameObject.GetComponent<Image>()!.sprite = UiArt.Disc;
        area.aimClosePanel = panel.gameObject;
        areaRect.gameObject.SetActive(true);
        return area;
    }

    /// <summary>A finger mark and arrows at the foot of the screen, hidden from the first touch.</summary>
    private static void BuildHints(RectTransform area)
    {
        var hintColor = new Color(1f, 1f, 1f, 0.7f);
        var bottom = new Vector2(0.5f, 0f);
        Ui.Image(Ui.At(area, "HintRing", bottom, new Vector2(0f, 560f), new Vector2(170f, 170f)), hintColor).sprite = UiArt.Ring;
        Ui.Image(Ui.At(area, "HintFinger", bottom, new Vector2(0f, 560f), new Vector2(70f, 70f)), hintColor).sprite = UiArt.Disc;
        Ui.Image(Ui.At(area, "HintLeft", bottom, new Vector2(-170f, 560f), new Vector2(40f, 40f)), hintColor).sprite = UiArt.Disc;
        Ui.Image(Ui.At(area, "HintRight", bottom, new Vector2(170f, 560f), new Vector2(40f, 40f)), hintColor).sprite = UiArt.Disc;
    }

    /// <summary>
    /// The player on <paramref name="root"/>: the placement first, so everything below wakes in
    /// place, then the camera stick at eye height, the weapon rig on the camera and the crosshair.
    /// </summary>
    public static Player BuildPlayer(GameObject root, bool sniperScene)
    {
        var start = root.AddComponent<PlayerStart>();
        var stick = CameraContent.BuildCameraStick(root.transform, sniperScene);
        stick.transform.localPosition = new Vector3(0f, EyeHeight, 0f);
        start.view = stick.transform;
        var camera = stick.transform.Find("Main Camera")!;
        WeaponContent.BuildWeaponRig(camera, sniperScene);
        WeaponContent.BuildCrosshairCanvas(root.transform, sniperScene);

        var player = root.AddComponent<Player>();
        player.camT = camera;
        if (sniperScene)
        {
            start.followLevel = false;
            start.standPosition = SniperGround.VantagePosition - new Vector3(0f, EyeHeight, 0f);
            // The vantage must lie inside the sniper scene's yaw range, or the first drag would snap to its edge.
            Player.GetRanges(true, out _, out _, out var yawMin, out var yawMax);
            start.startYaw = Mathf.Clamp(SniperGround.VantageYaw, yawMin, yawMax);
            start.startPitch = SniperGround.VantagePitch;
        }
        return player;
    }
}

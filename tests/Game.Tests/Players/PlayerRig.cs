using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Flow;
using Game.Players;
using Game.Scenes;
using Game.Templates;
using Game.UI;
using Game.Weapons;

namespace Game.Tests.Players;

/// <summary>
/// A player without a level: a game manager of the chosen mode, the touch canvas, a camera and
/// the real weapon rig, with a shoot zone straight ahead of the crosshair.
/// </summary>
internal sealed class PlayerRig
{
    public readonly Player player;
    public readonly TouchToAimArea area;
    public readonly UpgradeManager upgrades;
    public readonly GameObject zone;

    public static ScriptedPointer Pointer => (ScriptedPointer)InputModule.current.source;

    public PlayerRig(bool miniGame = false, bool bonus = false, float startYaw = 0f)
    {
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.isMiniGame = miniGame;
        manager.isBonusLevel = bonus;
        upgrades = new GameObject("UpgradeManager").AddComponent<UpgradeManager>();
        area = PlayerContent.BuildTouchCanvas(new GameObject("TouchCanvas"));

        var root = new GameObject("Player");
        var view = new GameObject("Main Camera", root.transform) { tag = "MainCamera" };
        view.AddComponent<Camera>();
        view.transform.rotation = Quaternion.Euler(0f, startYaw, 0f);
        WeaponContent.BuildWeaponRig(view.transform, sniperScene: miniGame);

        // The crosshair is a point 10 m ahead of the camera; the zone sits on it.
        var crosshair = new GameObject("Crosshair", view.transform);
        crosshair.transform.localPosition = new Vector3(0f, 0f, 10f);
        Aim.aimT = crosshair.transform;
        zone = new GameObject("ShootZone") { layer = GameLayers.ShootCollider };
        zone.transform.position = crosshair.transform.position;
        zone.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 1f);

        player = root.AddComponent<Player>();
        player.camT = view.transform;
    }

    /// <summary>Runs the first frame, sets one screen pixel to one reference pixel, and starts the level.</summary>
    public void Begin(HeadlessHost host)
    {
        host.AdvanceFrames(1);
        CanvasRatio.ratioX = CanvasRatio.ratioY = 1f;
        EventManager.Fire_onLevelStarted();
    }

    /// <summary>A finger down where the scripted pointer is told, as the joystick reports it.</summary>
    public void FingerDown(HeadlessHost host, Vector2 at)
    {
        Pointer.Press(at);
        host.AdvanceFrames(1);
        player.onPointerDown(at);
    }
}

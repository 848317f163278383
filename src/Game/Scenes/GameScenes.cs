using System.Collections.Generic;
using Engine.Content;
using Engine.Core;
using Engine.Publisher;
using Engine.Rendering;
using Game.Ads;
using Game.Core;
using Game.Flow;
using Game.Levels;
using Game.Screens;
using Game.UI;

namespace Game.Scenes;

/// <summary>Builds the game's five scenes and registers them by build index, with the level content they load.</summary>
public static class GameScenes
{
    /// <summary>The solid colour behind the title card, in case a frame shows before the card.</summary>
    private static readonly Color TitleBackground = new(0.98f, 0.48f, 0.25f);

    private static bool registered;

    /// <summary>
    /// Starts making the sounds and pictures the first scenes are built with on background threads,
    /// so that they are ready, or nearly, when the scenes need them.
    /// </summary>
    public static void MakeAssetsAhead() => Prepared.MakeAhead(AssetsInOrderOfNeed, threads: 2);

    private static IReadOnlyList<Prepared> AssetsInOrderOfNeed()
    {
        var order = new List<Prepared>(UiArt.all);
        order.AddRange(ResultArt.builtWithThePanel);
        order.AddRange(SoundBank.InOrderOfNeed());
        return order;
    }

    /// <summary>Registers every scene and the level templates once per process.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        LevelContent.Register();
        SceneManager.Register((int)SceneIndex.Intro, nameof(SceneIndex.Intro), BuildIntro);
        SceneManager.Register((int)SceneIndex.Transition, nameof(SceneIndex.Transition), BuildTransition);
        SceneManager.Register((int)SceneIndex.MainGame, nameof(SceneIndex.MainGame), s => BuildPlayable(s, SceneIndex.MainGame));
        SceneManager.Register((int)SceneIndex.BonusLevel_Zombie, nameof(SceneIndex.BonusLevel_Zombie), s => BuildPlayable(s, SceneIndex.BonusLevel_Zombie));
        SceneManager.Register((int)SceneIndex.MiniGame_Sniper, nameof(SceneIndex.MiniGame_Sniper), s => BuildPlayable(s, SceneIndex.MiniGame_Sniper));
    }

    /// <summary>The level manager, and the title card for the moment before it moves on.</summary>
    private static void BuildIntro(SceneBuilder scene)
    {
        scene.CreateRoot("LevelManager").AddComponent<LevelManager>();
        BuildUiCamera(scene);
        var title = scene.CreateRoot("Title");
        Ui.MakeCanvas(title, sortingOrder: 100);
        TitleCard.Build(title.transform);
    }

    /// <summary>The loading screen: where a player actually sees the title card.</summary>
    private static void BuildTransition(SceneBuilder scene)
    {
        BuildUiCamera(scene);
        LoadingScreen.Build(scene.CreateRoot("Loading"));
    }

    /// <summary>
    /// A playable scene. Root order matters: the hub and the game manager come first, so that
    /// everything after sees this scene's mode flags when it is created, and the level is copied
    /// in before the player takes its place; the touch canvas precedes the player, which looks up its joystick.
    /// </summary>
    private static void BuildPlayable(SceneBuilder scene, SceneIndex index)
    {
        scene.CreateRoot("EventManager").AddComponent<EventManager>();
        var manager = scene.CreateRoot("GameManager").AddComponent<GameManager>();
        manager.isBonusLevel = index == SceneIndex.BonusLevel_Zombie;
        manager.isMiniGame = index == SceneIndex.MiniGame_Sniper;

        var sdk = scene.CreateRoot("PublisherSdkManager");
        sdk.AddComponent<PublisherSdkManager>();
        sdk.AddComponent<AdIntervalABTest>();
        scene.CreateRoot("InGameAnalytics").AddComponent<InGameAnalytics>();

        switch (index)
        {
            case SceneIndex.MainGame:
                scene.CreateRoot("EnvSpawner").AddComponent<EnvSpawner>();
                break;
            case SceneIndex.BonusLevel_Zombie:
                scene.CreateRoot("ZombieEnvSpawner").AddComponent<ZombieEnvSpawner>();
                break;
            default:
                SniperGround.Build(scene);
                SniperLevel.Build(scene);
                break;
        }
        BuildLevelView(scene, index);
        bool sniperScene = index == SceneIndex.MiniGame_Sniper;
        PlayerContent.BuildTouchCanvas(scene.CreateRoot("TouchCanvas"));
        var player = PlayerContent.BuildPlayer(scene.CreateRoot("Player"), sniperScene);
        if (sniperScene) SniperLevel.TuneBulletTime(player);

        HudContent.Build(scene.CreateRoot("GameCanvas"));

        var shop = scene.CreateRoot("UpgradeManager").AddComponent<UpgradeManager>();
        StartScreen.Build(scene.CreateRoot("StartCanvas"), shop, withOffer: index == SceneIndex.MainGame);
        ResultPanelContent.Build(scene.CreateRoot("ResultCanvas"), shop);
    }

    /// <summary>
    /// The level's light and, in the sniper scene, its sky and haze. The player's rig carries the
    /// camera; this object keeps only the lighting duties of the old stand-in view.
    /// </summary>
    private static void BuildLevelView(SceneBuilder scene, SceneIndex index)
    {
        var view = scene.CreateRoot("LevelView").AddComponent<LevelViewCamera>();
        if (index != SceneIndex.MiniGame_Sniper) return;
        view.sky = SniperGround.Sky();
        view.fogStart = SniperGround.FogStart;
        view.fogEnd = SniperGround.FogEnd;
    }

    /// <summary>A camera that only paints the background, for the screens that are all UI.</summary>
    private static void BuildUiCamera(SceneBuilder scene)
    {
        var camera = scene.CreateRoot("UI Camera").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = TitleBackground;
    }
}

using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Engine.Publisher;
using Engine.Raylib;
using Game.Bot;
using Game.Core;
using Game.Flow;
using Game.Players;
using Game.Scenes;
using Game.Weapons;
using TestSupport;
using Xunit;
using static Raylib_cs.Raylib;

namespace Backend.Tests;

/// <summary>
/// The game in the real window while the window is resized, minimised and restored: once while a
/// level is being played (by the bot) and once during a sniper headshot's slowed flight.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class WindowFaultTests : IDisposable
{
    private const int FramesPerStep = 12;
    private const string Title = "window faults";

    private readonly string data = Directory.CreateTempSubdirectory("fireline-window-fault-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
            // A leftover under /tmp is not worth failing a test over.
        }
    }

    [DisplayFact]
    public void The_game_keeps_running_through_resizing_and_minimising_in_play_and_in_bullet_time()
    {
        Settings.Open(new SettingsStore(Path.Combine(data, "settings.json")));
        GameScenes.Register();
        // Exceptions in callbacks escape, so any fault of the game fails the test where it happens.
        var runtime = new Runtime { exceptionPolicy = ExceptionPolicy.Rethrow };
        GameLayers.Register();
        PublisherSdk.reportPath = Path.Combine(data, "publisher-reports.jsonl");
        PublisherSdk.instantAds = true;
        using var host = new DesktopHost(runtime, new DesktopOptions { title = Title, dataFolder = data, uncapped = true });
        Assert.True(host.Open());
        using var bot = new AutoplayBot(AutoplayMode.Enemies, 1, 1);
        InputModule.current.source = bot;
        bool playing = false;
        Action started = () => playing = true;
        Action<Scene> loaded = scene =>
        {
            if (scene.buildIndex == (int)SceneIndex.MainGame) EventManager.onLevelStarted += started;
        };
        SceneManager.sceneLoaded += loaded;
        try
        {
            SceneManager.LoadSceneAsync((int)SceneIndex.Intro);
            RunUntil(host, () => playing, 900, "the bot should start level 1");
            ShakeWindow(host, "in play");

            // The sniper level, with the finger off the screen: this test aims the shot itself.
            InputModule.current.source = new ScriptedPointer();
            LevelManager.instance!.loadLevel(SceneIndex.MiniGame_Sniper);
            RunUntil(host, () => SceneManager.GetActiveScene().buildIndex == (int)SceneIndex.MiniGame_Sniper, 600, "the sniper level should load");
            host.RunFrames(30);
            float before = Time.timeScale;
            ShootAHead();
            RunUntil(host, () => Time.timeScale < before, 120, "the headshot should slow time down");
            ShakeWindow(host, "in bullet time");
            Assert.True(Time.timeScale < before, "the window steps should have happened while time was slowed; make the flight longer");
            RunUntil(host, () => Time.timeScale == before, 6000, $"the time scale should come back to {before} after the flight");
            host.RunFrames(FramesPerStep);
            Assert.Equal(before, Time.timeScale);
        }
        finally
        {
            SceneManager.sceneLoaded -= loaded;
            runtime.Shutdown();
        }
    }

    /// <summary>Resizes to a landscape, a narrow and the default window, minimises and restores; the game must go on at each step.</summary>
    private void ShakeWindow(DesktopHost host, string when)
    {
        foreach (var (w, h) in new[] { (800, 500), (300, 900), (540, 960) })
        {
            SetWindowSize(w, h);
            Step(host, $"{when}, resized to {w}x{h}");
            Assert.True(GetScreenWidth() == w && GetScreenHeight() == h,
                $"{when}: the window should be {w}x{h}, is {GetScreenWidth()}x{GetScreenHeight()}");
        }
        Minimise(host, when);
        Step(host, $"{when}, restored");
        Assert.True(GetScreenWidth() == 540 && GetScreenHeight() == 960, $"{when}: the restored window should be 540x960");
    }

    /// <summary>
    /// raylib holds the frame loop inside the frame's end while the window is minimised, so the
    /// game is paused, not played unseen; a second thread restores the window, as the player would.
    /// </summary>
    private static void Minimise(DesktopHost host, string when)
    {
        int before = Time.frameCount;
        // The restorer runs on another thread, which has no runtime of its own: it counts the frames the host presented.
        int presentedBefore = host.framesPresented;
        int frameAtRestore = -1;
        MinimizeWindow();
        // Without a window manager (xvfb) that request does nothing: do the manager's part.
        if (!X11Iconify.HasWindowManager()) Assert.True(X11Iconify.Iconify(Title), "the test window should be found on the X server");
        var restorer = Task.Run(async () =>
        {
            await Task.Delay(TimeSpan.FromMilliseconds(300));
            Volatile.Write(ref frameAtRestore, host.framesPresented);
            return X11Iconify.Restore(Title);
        });
        host.RunFrames(FramesPerStep);
        Assert.True(restorer.Result, $"{when}: the window should have been restored");
        Assert.False(IsWindowMinimized(), $"{when}: the window should be restored");
        Assert.True(Time.frameCount == before + FramesPerStep, $"{when}: {Time.frameCount - before} frames ran after the restore, {FramesPerStep} expected");
        Assert.True(Volatile.Read(ref frameAtRestore) <= presentedBefore + 1,
            $"{when}: {Volatile.Read(ref frameAtRestore) - presentedBefore} frames ran while minimised; the game should wait for the restore");
    }

    /// <summary>A few frames; they must advance the clock, and the game area must be the 9:16 letterbox of the window.</summary>
    private void Step(DesktopHost host, string what)
    {
        int frames = Time.frameCount;
        host.RunFrames(FramesPerStep);
        Assert.True(Time.frameCount == frames + FramesPerStep, $"{what}: {Time.frameCount - frames} frames ran, {FramesPerStep} expected");
        int w = GetScreenWidth(), h = GetScreenHeight();
        float scale = MathF.Min(w / 1080f, h / 1920f);
        int expectedWidth = Math.Max((int)MathF.Round(1080f * scale), 1), expectedHeight = Math.Max((int)MathF.Round(1920f * scale), 1);
        Assert.True(Screen.width == expectedWidth && Screen.height == expectedHeight,
            $"{what}: the game area is {Screen.width}x{Screen.height}, the letterbox of {w}x{h} is {expectedWidth}x{expectedHeight}");
        // What the game measured from the screen must follow it, or a drag turns the view by another amount.
        Assert.True(MathF.Abs(CanvasRatio.ratioX - 1080f / Screen.width) < 1e-3f && MathF.Abs(CanvasRatio.ratioY - 1920f / Screen.height) < 1e-3f,
            $"{what}: the drag ratios are {CanvasRatio.ratioX}, {CanvasRatio.ratioY} for a {Screen.width}x{Screen.height} game area");
        var joystick = EngineObject.FindObjectOfType<EasyJoystick>();
        if (joystick != null)
            Assert.True(MathF.Abs(joystick.ratioX - Screen.width / 1080f) < 1e-4f, $"{what}: the joystick measures {joystick.ratioX} pixels a unit on a {Screen.width} wide game area");
    }

    /// <summary>Points the aim at an enemy's head and fires the sniper, as the finger's release would.</summary>
    private static void ShootAHead()
    {
        var player = EngineObject.FindObjectOfType<Player>();
        Assert.NotNull(player);
        var colliders = new List<Collider>();
        EngineObject.FindObjectsOfType(colliders);
        var head = colliders.Find(c => c.gameObject.activeInHierarchy && c.CompareTag(Tags.Head) && c.GetComponentInParent<IDamagable>() != null);
        Assert.True(head != null, "the sniper level should have an enemy with a head");
        Aim.aimInfo = new AimInfo
        {
            damagePos = head!.transform.position,
            damageRotation = Quaternion.identity,
            target = head.GetComponentInParent<IDamagable>(),
            collider = head,
        };
        player!.readyToFire = true;
        player.StartCoroutine(player.ShootSniper());
    }

    private static void RunUntil(DesktopHost host, Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames && !done(); i++) host.RunFrames(1);
        Assert.True(done(), what);
    }
}

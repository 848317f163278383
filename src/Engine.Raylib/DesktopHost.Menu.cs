using System;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.Platform;
using Engine.Publisher;
using Engine.Rendering;
using Engine.Replay;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using SVector2 = System.Numerics.Vector2;

namespace Engine.Raylib;

/// <summary>The host's own keys and overlays: Esc and the pause and options menu, applying the options, full screen, screenshots, the stats line.</summary>
public sealed partial class DesktopHost
{
    /// <summary>The game's own button clicks play at this share of the UI volume.</summary>
    private const float MenuClickVolume = 0.8f;

    private AudioClip? menuClick;

    /// <summary>
    /// The host's keys, from the same queue the game's keys come through (raylib's own empties at
    /// every poll). Each event is looked at once: the queue also fills while the frame draws.
    /// </summary>
    private void HandleHostKeys()
    {
        var keys = input.pendingKeys;
        long first = keys.added - keys.count;
        for (int i = 0; i < keys.count; i++)
        {
            if (first + i < hostKeysSeen) continue;
            var e = keys[i];
            if (!e.down) continue;
            switch (e.key)
            {
                case KeyCode.Escape:
                case KeyCode.GamepadStart:
                    // Paused, Esc is the menu's back: from the confirmation to the options, and out.
                    if (paused) backPending = true;
                    else Pause(HostMenuPage.Pause);
                    break;
                case KeyCode.F11:
                    storedFullScreen = !IsFullScreen();
                    PlayerOptions.fullScreen.Write(storedFullScreen);
                    SetFullScreen(storedFullScreen);
                    break;
                case KeyCode.F12:
                    f12Pending = true;
                    break;
                case KeyCode.F9:
                    f9Pending = true;
                    break;
            }
        }
        hostKeysSeen = keys.added;
    }

    private void Pause(HostMenuPage page)
    {
        paused = true;
        backPending = false;
        if (page == HostMenuPage.Options) menu.OpenOptions(fromGame: true);
        else menu.OpenPause();
    }

    private void Resume()
    {
        paused = false;
        holdUntilRelease = true;
    }

    /// <summary>The game's own request (the start panel's gear): pause on the options page.</summary>
    private void OpenOptionsFromGame()
    {
        if (!paused) Pause(HostMenuPage.Options);
    }

    private void UpdateMenu()
    {
        // Keys that came while this frame drew reach the host before the menu takes the queue.
        HandleHostKeys();
        var frameInput = input.ReadMenuInput();
        // The menu has taken this frame's events; the game must not get them after it resumes.
        input.ClearPending();
        if (backPending) frameInput = frameInput with { back = true };
        backPending = false;
        var action = menu.Update(frameInput);
        // As the game's buttons do: a click on the UI bus, heard over the game's held sound.
        if (menu.pressed) audio?.mix.PlayOverHold(menuClick ??= SoundSynth.Click(), MenuClickVolume);
        HostMenuView.Draw(menu, renderer.textDrawer, renderer.letterbox);
        switch (action)
        {
            case HostMenuAction.Changed:
                ApplyOptions(opening: false);
                break;
            case HostMenuAction.Resume:
                Resume();
                break;
            case HostMenuAction.Privacy:
                Resume();
                recorder?.NoteHostAction(HostAction.PrivacyScreen);
                PublisherSdk.ShowSettingsScreen();
                break;
            case HostMenuAction.ResetProgress:
                Resume();
                recorder?.NoteHostAction(HostAction.ResetProgress);
                ProgressReset.Run();
                break;
            case HostMenuAction.Quit:
                Application.Quit();
                break;
        }
    }

    /// <summary>
    /// Puts the stored options into effect. The window mode changes only when its stored value
    /// did, so a full screen forced with --fullscreen lasts until the player picks a mode.
    /// </summary>
    internal void ApplyOptions(bool opening)
    {
        if (audio != null) audio.masterVolume = PlayerOptions.masterVolume.Read();
        AudioListener.effectsVolume = PlayerOptions.effectsVolume.Read();
        AudioListener.musicVolume = PlayerOptions.musicVolume.Read();
        bool full = PlayerOptions.fullScreen.ReadSwitch();
        if (opening) SetFullScreen(full || options.fullscreen);
        else if (full != storedFullScreen) SetFullScreen(full);
        storedFullScreen = full;
        // Uncapped runs measure frames and must never wait for the display.
        if (PlayerOptions.vsync.ReadSwitch() && !options.uncapped) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
        ApplyQuality(PlayerOptions.quality.Read() == (int)GraphicsQuality.High);
    }

    private static bool IsFullScreen() => IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static void SetFullScreen(bool on)
    {
        if (on != IsFullScreen()) ToggleBorderlessWindowed();
    }

    /// <summary>The quality's switches: high draws shadows and smooths edges. A --shadows or --smoothing flag wins for its run.</summary>
    private void ApplyQuality(bool high)
    {
        renderer.shadows = options.shadows ?? high;
        renderer.smoothing = options.smoothing ?? high;
    }

    private void DrawStats()
    {
        stats.CountObjects(runtime);
        string line = stats.Format(renderer.drawCalls, runtime.stages.window);
        var lb = renderer.letterbox;
        float size = MathF.Max(12f, lb.height / 64f);
        var at = lb.offset + new SVector2(8, 8);
        var m = renderer.textDrawer.Measure(line, size);
        DrawRectangle((int)at.X - 4, (int)at.Y - 4, (int)m.X + 8, (int)m.Y + 8, new Color(0, 0, 0, 150));
        renderer.textDrawer.Draw(line, at, size, Color.White);
    }
}

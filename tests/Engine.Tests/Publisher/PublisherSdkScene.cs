using System;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.Tests.Platform;
using Engine.UI;

namespace Engine.Tests.Publisher;

/// <summary>
/// A fresh runtime at the default window size with a scripted pointer and an empty settings
/// store in a temp folder, for driving the SDK's overlays the way a player would.
/// </summary>
internal sealed class PublisherSdkScene : IDisposable
{
    public readonly TempFolder folder = new();
    public readonly HeadlessHost host = new(1f / 60f);
    public readonly ScriptedPointer pointer = new();
    private readonly int savedWidth = Screen.width, savedHeight = Screen.height;

    public PublisherSdkScene()
    {
        Screen.width = 540;
        Screen.height = 960;
        Settings.Open(new SettingsStore(settingsPath));
        InputModule.current.source = pointer;
    }

    public string settingsPath => folder.Combine("settings.json");

    /// <summary>A full press and release on the centre of <paramref name="button"/>, two frames.</summary>
    public void Tap(Button button) => Tap(((RectTransform)button.transform).GetScreenRect().center);

    public void Tap(Vector2 screenPoint)
    {
        pointer.Press(screenPoint);
        host.AdvanceFrames(1);
        pointer.Release();
        host.AdvanceFrames(1);
    }

    public void Dispose()
    {
        host.Dispose();
        Settings.Close();
        Screen.width = savedWidth;
        Screen.height = savedHeight;
        folder.Dispose();
    }
}

using System;
using Engine.Input;
using Engine.Platform;
using Engine.Publisher;
using Engine.UI;

namespace Game.Tests.Ads;

/// <summary>
/// A game test that presses the SDK's cards with the scripted pointer, and puts the platform back
/// to the desktop afterwards.
/// </summary>
public abstract class AdsTest : GameTest, IDisposable
{
    protected static ScriptedPointer pointer => (ScriptedPointer)InputModule.current.source;

    protected void Tap(Button button)
    {
        pointer.Press(((RectTransform)button.transform).GetScreenRect().center);
        host.AdvanceFrames(1);
        pointer.Release();
        host.AdvanceFrames(1);
    }

    /// <summary>Keeps the advertisement open for <paramref name="seconds"/> of real time, then closes it.</summary>
    protected void CloseAdAfter(float seconds)
    {
        host.AdvanceSeconds(seconds);
        Tap(PublisherSdk.activeCard!.closeButton);
    }

    // Re-implemented so the platform is restored even though the base Dispose is not virtual.
    public new void Dispose()
    {
        Application.platform = RuntimePlatform.Desktop;
        base.Dispose();
    }
}

using System;
using Engine.Platform;
using Engine.Publisher;
using TestSupport;
using Xunit;

namespace Engine.Tests.Publisher;

/// <summary>The privacy screen: its switches and their persistence.</summary>
[Collection(ProcessWideState.Name)]
public sealed class PublisherSdkPrivacyTests : IDisposable
{
    private readonly PublisherSdkScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Choices_made_on_the_screen_persist_in_a_new_store_on_the_same_file()
    {
        Assert.Equal((false, true), (PublisherSdk.personalisedAds, PublisherSdk.analytics));
        PublisherSdk.ShowSettingsScreen();
        PublisherSdk.ShowSettingsScreen();
        var screen = PublisherSdk.privacyScreen!;

        scene.Tap(screen.personalisedAdsButton);
        scene.Tap(screen.analyticsButton);
        scene.Tap(screen.analyticsButton);
        scene.Tap(screen.analyticsButton);
        scene.Tap(screen.closeButton);
        Assert.Null(PublisherSdk.privacyScreen);
        Assert.False(screen.gameObject.activeInHierarchy);

        // The frame's save runs in the background; a second store on the file reads it once it is written.
        Settings.store.WaitForWrites();
        Settings.Open(new SettingsStore(scene.settingsPath));
        Assert.Equal((true, false), (PublisherSdk.personalisedAds, PublisherSdk.analytics));
    }
}

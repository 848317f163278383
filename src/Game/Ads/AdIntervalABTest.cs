using Engine.Core;
using Engine.Publisher;

namespace Game.Ads;

/// <summary>Sets the SDK's shortest gap between interstitials for this build's test group.</summary>
public sealed class AdIntervalABTest : Behaviour
{
    /// <summary>Real seconds between interstitials.</summary>
    public const float interval = 10f;

    protected override void Start()
    {
        var manager = GetComponent<PublisherSdkManager>();
        if (manager == null) return;
        manager.configuration ??= new PublisherSdkConfiguration();
        manager.configuration.interstitialInterval = interval;
    }
}

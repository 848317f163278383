using Engine.Core;

namespace Engine.Publisher;

/// <summary>
/// The scene's handle on the publisher SDK. While it is enabled the SDK takes its interstitial
/// interval from <see cref="configuration"/>, read at the moment of each request, so a change made
/// after the scene started (an A/B test in Start) applies without any extra call. When it goes,
/// the SDK keeps the last interval it had.
/// </summary>
public sealed class PublisherSdkManager : Behaviour
{
    public PublisherSdkConfiguration configuration = new();

    protected internal override void OnEnable() => PublisherSdkModule.current.Attach(this);

    protected internal override void OnDisable() => PublisherSdkModule.current.Detach(this);
}

using System;

namespace Engine.Publisher;

/// <summary>
/// Scene data of the publisher SDK's manager. Serializable so every copy of a scene gets its own
/// configuration instead of sharing (and changing) the template's.
/// </summary>
[Serializable]
public sealed class PublisherSdkConfiguration
{
    /// <summary>
    /// Least real seconds from the close of one interstitial to the next one shown; requests that
    /// come sooner are skipped. 0 or less shows every interstitial.
    /// </summary>
    public float interstitialInterval = 30f;
}

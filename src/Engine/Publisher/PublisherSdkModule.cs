using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Publisher;

/// <summary>
/// The publisher SDK of one runtime: the queue of advertisement requests, the open card, the
/// interval clock, the privacy screen and the reports. It lives with the runtime so every run
/// (and every test) starts with no card, no interval history and no reports.
/// </summary>
/// <remarks>
/// One card shows at a time; later requests wait in order behind it, so each request gets exactly
/// one callback and a queued interstitial is checked against the interval when its turn comes
/// (right after another one closed, it is skipped).
/// </remarks>
internal sealed class PublisherSdkModule : IFrameModule
{
    /// <summary>How many reports <see cref="recentReports"/> keeps.</summary>
    public const int recentReportLimit = 64;

    /// <summary>The report file's size at which it is rotated: about 6,000 levels of reports.</summary>
    public const long reportFileLimit = 1 << 20;

    /// <summary>How many reports wait for a file that cannot be written; beyond, the oldest go, and the log says so.</summary>
    public const int unwrittenLimit = 10_000;

    // Real time summed frame by frame drifts a little: a 5 s countdown must end on the 300th
    // frame of 1/60 s, not one frame later.
    const double timeTolerance = 1e-4;

    sealed class Request
    {
        public AdCard.Kind kind;
        public Action? closed;
        public Action<bool>? result;
        public double notBefore;
        public bool force;
    }

    readonly GameWorld runtime;
    readonly Queue<Request> pending = new();
    readonly List<string> reports = new();
    readonly List<string> unwritten = new();
    int dropped;
    PublisherSdkManager? manager;
    float ownInterval;
    double? lastInterstitialClosedAt;
    Request? openRequest;
    AdCard? card;
    double cardOpenedAt;
    PrivacyScreen? privacy;
    Sprite[]? corners;

    public string? reportPath;
    public long reportMaxBytes = reportFileLimit;
    public bool instantAds;
    public float rewardedSeconds = PublisherSdk.defaultRewardedSeconds;

    PublisherSdkModule(GameWorld runtime) => this.runtime = runtime;

    public static PublisherSdkModule current => GameWorld.Current.GetOrAddModule(static r => new PublisherSdkModule(r));

    /// <summary>Real seconds: phones pause the game (time scale 0) while an advertisement shows.</summary>
    double now => runtime.clock.unscaledTime;

    public bool isShowing => card != null || pending.Count > 0;

    public AdCard? activeCard => card;

    public PrivacyScreen? privacyScreen => privacy;

    public IReadOnlyList<string> recentReports => reports;

    /// <summary>Shared by every panel of this runtime; made on first use so the headless runtime pays nothing until an overlay opens.</summary>
    internal Sprite[] cornerSprites => corners ??= AdStyle.CornerSprites();

    public float interstitialInterval
    {
        get => manager?.configuration is { } config ? config.interstitialInterval : ownInterval;
        set
        {
            if (manager?.configuration is { } config) config.interstitialInterval = value;
            else ownInterval = value;
        }
    }

    public void Attach(PublisherSdkManager sceneManager) => manager = sceneManager;

    public void Detach(PublisherSdkManager sceneManager)
    {
        if (manager != sceneManager) return;
        ownInterval = interstitialInterval;
        manager = null;
    }

    public void ShowInterstitial(Action? callback, float delay, bool force)
    {
        if (instantAds)
        {
            callback?.Invoke();
            return;
        }
        // An endless delay would leave the caller waiting for ever.
        double wait = float.IsFinite(delay) && delay > 0f ? delay : 0.0;
        Enqueue(new Request { kind = AdCard.Kind.Interstitial, closed = callback, force = force, notBefore = now + wait });
    }

    public void ShowRewarded(Action<bool>? callback)
    {
        if (instantAds)
        {
            callback?.Invoke(true);
            return;
        }
        Enqueue(new Request { kind = AdCard.Kind.Rewarded, result = callback, notBefore = now });
    }

    public void ShowSettingsScreen()
    {
        if (privacy != null && privacy.gameObject.IsAlive()) return;
        privacy = PrivacyScreen.Create(this);
    }

    public void ReportLevelStart(int level) => Report(PublisherSdkReports.LevelStart(DateTime.UtcNow, level));

    public void ReportLevelEnd(bool success, float score) => Report(PublisherSdkReports.LevelEnd(DateTime.UtcNow, success, score));

    /// <summary>The close button of <paramref name="closing"/> was pressed.</summary>
    internal void Close(AdCard closing)
    {
        if (closing != card || openRequest == null) return;
        var request = openRequest;
        bool watched = closing.watched;
        Dismiss(closing);
        Complete(request, watched);
        // A callback that throws leaves the rest of the queue to the next frame.
        Pump();
    }

    internal void ClosePrivacy(PrivacyScreen closing)
    {
        if (closing != privacy) return;
        privacy = null;
        closing.gameObject.SetActive(false);
        EngineObject.Destroy(closing.gameObject);
    }

    public void OnSequencesResumed()
    {
        if (card == null && pending.Count == 0) return;
        if (card != null && !card.gameObject.IsAlive())
        {
            // Someone else destroyed the card: its request still gets its one answer, as not watched.
            var request = openRequest!;
            Dismiss(null);
            Complete(request, false);
        }
        card?.Advance(now - cardOpenedAt);
        Pump();
    }

    void Enqueue(Request request)
    {
        pending.Enqueue(request);
        Pump();
    }

    /// <summary>
    /// Opens the next due request when no card is open. Skipped interstitials call back here, at
    /// once; a callback may ask for another advertisement, which this loop then sees.
    /// </summary>
    void Pump()
    {
        while (card == null && pending.Count > 0 && pending.Peek().notBefore <= now + timeTolerance)
        {
            var request = pending.Dequeue();
            if (request.kind == AdCard.Kind.Interstitial && !request.force && TooSoon())
            {
                request.closed?.Invoke();
                continue;
            }
            openRequest = request;
            cardOpenedAt = now;
            float duration = request.kind == AdCard.Kind.Rewarded ? rewardedSeconds : 0f;
            card = AdCard.Create(this, request.kind, duration);
        }
    }

    bool TooSoon()
    {
        float interval = interstitialInterval;
        return lastInterstitialClosedAt is double last && interval > 0f && now - last < interval - timeTolerance;
    }

    /// <summary>Takes the card off screen at once (its object goes at the end of the frame) and forgets it.</summary>
    void Dismiss(AdCard? closing)
    {
        if (openRequest!.kind == AdCard.Kind.Interstitial) lastInterstitialClosedAt = now;
        card = null;
        openRequest = null;
        if (closing == null) return;
        closing.gameObject.SetActive(false);
        EngineObject.Destroy(closing.gameObject);
    }

    static void Complete(Request request, bool watched)
    {
        if (request.kind == AdCard.Kind.Interstitial) request.closed?.Invoke();
        else request.result?.Invoke(watched);
    }

    void Report(string line)
    {
        if (!PublisherSdk.analytics) return;
        reports.Add(line);
        if (reports.Count > recentReportLimit) reports.RemoveAt(0);
        if (string.IsNullOrEmpty(reportPath)) return;
        unwritten.Add(line);
        if (unwritten.Count > unwrittenLimit)
        {
            unwritten.RemoveAt(0);
            dropped++;
        }
        WriteUnwritten();
    }

    /// <summary>Writes every report the file does not have yet, oldest first; on failure they wait for the next report.</summary>
    void WriteUnwritten()
    {
        if (unwritten.Count == 0 || string.IsNullOrEmpty(reportPath)) return;
        if (!PublisherSdkReports.TryAppend(reportPath, unwritten, reportMaxBytes)) return;
        unwritten.Clear();
        if (dropped > 0)
        {
            Log.Warning($"{dropped} older level reports were dropped while {reportPath} could not be written");
            dropped = 0;
        }
    }

    public void OnShutdown()
    {
        WriteUnwritten();
        if (unwritten.Count + dropped > 0)
            Log.Warning($"{unwritten.Count + dropped} level reports could not be written to {reportPath} and are lost");
    }
}

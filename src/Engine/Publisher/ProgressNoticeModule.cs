using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Publisher;

/// <summary>
/// Watches the open settings store once a frame and puts its next unseen notice on screen when
/// none is showing. Costs a count comparison on every frame without a new problem.
/// </summary>
internal sealed class ProgressNoticeModule : IFrameModule
{
    readonly GameWorld runtime;
    SettingsStore? watched;
    int seen;
    double openedAt;
    Sprite[]? corners;

    public ProgressNoticeModule(GameWorld runtime) => this.runtime = runtime;

    public ProgressNotice? shown { get; private set; }

    internal Sprite[] cornerSprites => corners ??= AdStyle.CornerSprites();

    public void OnSequencesResumed()
    {
        if (shown != null)
        {
            // Real time: the game may be slowed down or paused beneath it.
            if (shown.gameObject.IsAlive() && runtime.clock.unscaledTime - openedAt < ProgressNotice.secondsShown) return;
            Close(shown);
        }
        SettingsStore? store = Settings.openStore;
        if (store != watched)
        {
            watched = store;
            seen = 0;
        }
        if (store == null || seen >= store.notices.Count) return;
        shown = ProgressNotice.Create(this, store.notices[seen++]);
        openedAt = runtime.clock.unscaledTime;
    }

    public void Close(ProgressNotice notice)
    {
        if (notice != shown) return;
        shown = null;
        if (!notice.gameObject.IsAlive()) return;
        notice.gameObject.SetActive(false);
        EngineObject.Destroy(notice.gameObject);
    }
}

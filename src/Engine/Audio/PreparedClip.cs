using System;
using System.Collections.Generic;
using System.Threading;

namespace Engine.Audio;

/// <summary>
/// A clip made by a function once per process: on its first use, or ahead of that on a background
/// thread (<see cref="MakeAhead"/>), so that a scene built later finds it ready. A use while the
/// thread is making it waits for that making; a use before the thread reaches it makes it there and
/// then. Every user gets the same clip either way, so nothing of a run depends on the thread's timing.
/// </summary>
public sealed class PreparedClip
{
    private readonly Lazy<AudioClip> made;

    public PreparedClip(Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        made = new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The clip, made now if nobody has made it yet. A make that failed throws here, at each use.</summary>
    public AudioClip clip => made.Value;

    /// <summary>Whether the clip exists already.</summary>
    public bool isMade => made.IsValueCreated;

    /// <summary>
    /// Starts a background thread that makes the clips one after another, in the order given (put
    /// first what is needed first). A clip whose make fails is left for its first use to report.
    /// </summary>
    public static Thread MakeAhead(IReadOnlyList<PreparedClip> clips)
    {
        var queue = new PreparedClip[clips.Count];
        for (int i = 0; i < queue.Length; i++) queue[i] = clips[i];
        var thread = new Thread(() =>
        {
            foreach (var prepared in queue)
            {
                try
                {
                    _ = prepared.clip;
                }
                catch (Exception)
                {
                    // Kept by the clip: its first use throws it, where it can be reported.
                }
            }
        })
        {
            IsBackground = true,
            Name = "clip maker",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return thread;
    }
}

using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.ExceptionServices;
using System.Threading;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// Saving. The frame loop only copies the values (a snapshot, a few microseconds) and hands them
/// to one background writer, which writes snapshots strictly one after another; a snapshot not yet
/// begun is replaced by a newer one, so the newest always lands last. What a write ended in (done,
/// or why not) comes back to the main thread, which logs and tells the player there.
/// </summary>
public sealed partial class SettingsStore
{
    /// <summary>The values of one moment, numbered by the change they include.</summary>
    sealed class Snapshot
    {
        public (string key, Entry entry)[] items = [];
        public int count;
        public long stamp;
    }

    sealed class SnapshotOrder : IComparer<(string key, Entry entry)>
    {
        public static readonly SnapshotOrder instance = new();

        public int Compare((string key, Entry entry) x, (string key, Entry entry) y) => string.CompareOrdinal(x.key, y.key);
    }

    /// <summary>Queued once per run of the writer; one object per store, so queueing allocates nothing.</summary>
    sealed class WriterJob(SettingsStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.WriteQueued();
    }

    readonly record struct Outcome(long stamp, Exception? failure, ExceptionDispatchInfo? fault);

    // Main thread only.
    long changeStamp;
    long queuedStamp;
    long savedStamp;
    readonly List<Outcome> collecting = new();

    // Shared with the writer, under gate.
    readonly object gate = new();
    Snapshot? pending;
    Snapshot? spare;
    bool writing;
    readonly List<Outcome> outcomes = new();
    int outcomesWaiting;
    WriterJob? job;

    /// <summary>Runs on the writer before each write (tests hold the writer with it).</summary>
    internal Action? beforeWrite;

    /// <summary>
    /// Hands the values to the background writer if they changed since the last hand-over: the
    /// end-of-frame save. A write that failed is tried again with the next change. Never blocks on
    /// the disk; what finished writes reported is taken in here (logged, told, <see cref="isDirty"/>).
    /// </summary>
    public void SaveInBackground()
    {
        Collect();
        if (savingStopped || changeStamp == queuedStamp)
        {
            return;
        }
        Queue();
    }

    /// <summary>
    /// Writes the whole store now if it changed and waits for it: to a unique temp file in the same
    /// folder, flushed to disk, then renamed over the target, so a crash leaves the old file or the
    /// new one. IO failures are reported once and retried on the next call; they never throw.
    /// </summary>
    public void Save()
    {
        WaitForWrites();
        if (!isDirty || savingStopped)
        {
            return;
        }
        Queue();
        WaitForWrites();
    }

    /// <summary>
    /// Waits until every snapshot already handed over is on disk (or failed), without taking a new
    /// one, and takes in what the writes reported.
    /// </summary>
    public void WaitForWrites()
    {
        WaitForWriter();
        Collect();
    }

    /// <summary>
    /// Only waits for the writer to go idle, taking nothing in: for another thread (a process-exit
    /// or crash handler), while the notices and the log belong to the frame loop's thread.
    /// </summary>
    internal void WaitForWriter()
    {
        lock (gate)
        {
            while (writing)
            {
                Monitor.Wait(gate);
            }
        }
    }

    void Queue()
    {
        Snapshot snapshot;
        bool start;
        lock (gate)
        {
            snapshot = spare ?? new Snapshot();
            spare = null;
        }
        if (snapshot.items.Length < entries.Count)
        {
            snapshot.items = new (string, Entry)[Math.Max(entries.Count, 2 * snapshot.items.Length)];
        }
        int n = 0;
        foreach (KeyValuePair<string, Entry> pair in entries)
        {
            snapshot.items[n++] = (pair.Key, pair.Value);
        }
        snapshot.count = n;
        snapshot.stamp = changeStamp;
        queuedStamp = changeStamp;
        lock (gate)
        {
            // A snapshot the writer has not begun is out of date: the newer one replaces it.
            if (pending is not null)
            {
                spare = pending;
            }
            pending = snapshot;
            start = !writing;
            writing = true;
        }
        if (start)
        {
            ThreadPool.UnsafeQueueUserWorkItem(job ??= new WriterJob(this), preferLocal: false);
        }
    }

    void DropPending()
    {
        lock (gate)
        {
            pending = null;
        }
    }

    /// <summary>The writer: takes the newest snapshot until none is left, one write at a time.</summary>
    void WriteQueued()
    {
        while (true)
        {
            Snapshot? next;
            lock (gate)
            {
                next = pending;
                pending = null;
                if (next is null)
                {
                    writing = false;
                    Monitor.PulseAll(gate);
                    return;
                }
            }
            Outcome outcome;
            try
            {
                beforeWrite?.Invoke();
                WriteFile(next);
                outcome = new Outcome(next.stamp, null, null);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                outcome = new Outcome(next.stamp, ex, null);
            }
            catch (Exception ex)
            {
                // Not the disk's doing: thrown again on the main thread rather than lost here.
                outcome = new Outcome(next.stamp, null, ExceptionDispatchInfo.Capture(ex));
            }
            lock (gate)
            {
                outcomes.Add(outcome);
                outcomesWaiting = 1;
                spare ??= next;
            }
        }
    }

    void WriteFile(Snapshot snapshot)
    {
        string? tempPath = null;
        try
        {
            // Through a link to the file it names, so the link stays a link.
            string target = FinalTarget(filePath);
            string folder = Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(folder);
            tempPath = Path.Combine(folder, Path.GetFileName(target) + tempMarker + Guid.NewGuid().ToString("N"));
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                WriteJson(stream, snapshot);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, target, overwrite: true);
            tempPath = null;
        }
        finally
        {
            if (tempPath is not null)
            {
                TryDelete(tempPath);
            }
        }
    }

    /// <summary>Takes in what finished writes reported; costs one read while there is nothing.</summary>
    void Collect()
    {
        if (Volatile.Read(ref outcomesWaiting) == 0)
        {
            return;
        }
        lock (gate)
        {
            collecting.AddRange(outcomes);
            outcomes.Clear();
            outcomesWaiting = 0;
        }
        ExceptionDispatchInfo? fault = null;
        foreach (Outcome outcome in collecting)
        {
            if (outcome.fault is not null)
            {
                fault ??= outcome.fault;
            }
            else if (outcome.failure is null)
            {
                savedStamp = Math.Max(savedStamp, outcome.stamp);
            }
            else
            {
                ReportFailure(outcome.failure);
            }
        }
        collecting.Clear();
        fault?.Throw();
    }

    void ReportFailure(Exception ex)
    {
        (Problem problem, string reason) = ex switch
        {
            _ when IoErrors.IsDiskFull(ex) => (Problem.DiskFull, "The disk is full."),
            _ when IoErrors.IsReadOnlyFileSystem(ex) => (Problem.ReadOnly, "The data folder is read-only."),
            UnauthorizedAccessException => (Problem.Denied, "No permission to write in the data folder."),
            _ => (Problem.Unwritable, "The data folder cannot be written to."),
        };
        Log.Once(
            $"settings-save:{problem}:{filePath}",
            $"progress cannot be saved to {filePath}: {ex.Message} (kept in memory; saving will be retried)");
        Tell(problem, "Progress could not be saved\n" + reason + "\nPlaying on; saving will be retried.");
    }
}

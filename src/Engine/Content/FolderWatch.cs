using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;

namespace Engine.Content;

/// <summary>
/// Watches the files of a folder and its subfolders and hands over, one by one, those that changed
/// once they have been left alone for a while, so that a file still being written is never read.
/// The system's change notices are not trusted alone: some file systems drop them, and editors that
/// save by writing a new file and renaming it send them in odd shapes; so a poll of each file's last
/// write time and length runs beside them on the watch's own thread. <see cref="TryTake"/> is cheap
/// and allocates nothing while nothing changed: it may be asked every frame.
/// </summary>
public sealed class FolderWatch : IDisposable
{
    private readonly record struct Stamp(long writeTicks, long length)
    {
        public static readonly Stamp Missing = new(0, -1);
    }

    private sealed class Pending
    {
        public long since;
        public Stamp stamp;
    }

    private readonly string root;
    private readonly string pattern;
    private readonly long quietTicks;
    private readonly long pollTicks;
    private readonly object gate = new();
    // Full path to the stamp last handed over (or found at the start).
    private readonly Dictionary<string, Stamp> known = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Pending> pending = new(StringComparer.Ordinal);
    private readonly Queue<string> settled = new();
    // The watch thread's own: files quiet long enough, with their stamp as looked at now.
    private readonly List<(string path, long since, Stamp stamp)> due = new();
    private readonly FileSystemWatcher? watcher;
    private readonly Thread thread;
    private readonly ManualResetEventSlim stop = new();
    private long lastPoll;
    private volatile bool pollNow;
    private bool disposed;

    /// <summary>The folder being watched.</summary>
    public string folder => root;

    /// <summary>Why the system's notices are not used (the poll alone then finds changes); null when they are.</summary>
    public string? noticeProblem { get; }

    /// <param name="folder">The folder; it may be missing at first.</param>
    /// <param name="pattern">The file names to watch, such as "*.json".</param>
    /// <param name="quietMilliseconds">How long a file must stay unchanged before it is handed over.</param>
    /// <param name="pollMilliseconds">How often every file's write time and length are looked at.</param>
    /// <param name="systemNotices">False: the poll alone finds changes, as on a file system that sends no notices.</param>
    public FolderWatch(string folder, string pattern = "*", int quietMilliseconds = 150, int pollMilliseconds = 250, bool systemNotices = true)
    {
        root = Path.GetFullPath(folder);
        this.pattern = pattern;
        quietTicks = quietMilliseconds * Stopwatch.Frequency / 1000;
        pollTicks = pollMilliseconds * Stopwatch.Frequency / 1000;
        foreach (var (path, stamp) in Scan()) known[path] = stamp;
        lastPoll = Stopwatch.GetTimestamp();
        string? problem = "not asked for";
        if (systemNotices) watcher = StartNotices(out problem);
        noticeProblem = problem;
        thread = new Thread(Run) { IsBackground = true, Name = "folder watch" };
        thread.Start();
    }

    private FileSystemWatcher? StartNotices(out string? problem)
    {
        FileSystemWatcher? notices = null;
        try
        {
            notices = new FileSystemWatcher(root, pattern) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
            notices.Changed += OnNotice;
            notices.Created += OnNotice;
            notices.Deleted += OnNotice;
            notices.Renamed += OnRenamed;
            // A notice lost to a full buffer: look at every file at once.
            notices.Error += (_, _) => pollNow = true;
            notices.EnableRaisingEvents = true;
            problem = null;
            return notices;
        }
        catch (Exception e) when (e is ArgumentException or IOException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            // A missing folder, or no notices on this system: the poll alone finds the changes.
            notices?.Dispose();
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The next settled change, as a path relative to the folder with '/' between its parts; false when there is none.</summary>
    public bool TryTake(out string relativePath)
    {
        lock (gate)
        {
            if (settled.Count == 0)
            {
                relativePath = "";
                return false;
            }
            relativePath = settled.Dequeue();
            return true;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stop.Set();
        watcher?.Dispose();
        thread.Join();
        stop.Dispose();
    }

    private void OnNotice(object sender, FileSystemEventArgs e) => Touch(e.FullPath);

    private void OnRenamed(object sender, RenamedEventArgs e)
    {
        Touch(e.OldFullPath);
        Touch(e.FullPath);
    }

    // A notice only says that something happened: the file's stamp decides, once it is quiet.
    private void Touch(string path)
    {
        // Named by another way to the folder (a link in its path, as the temporary folder is on
        // macOS): the poll, asked at once, finds which file it was.
        if (!path.StartsWith(root, StringComparison.Ordinal))
        {
            pollNow = true;
            return;
        }
        var stamp = StampOf(path);
        lock (gate)
        {
            if (!pending.TryGetValue(path, out var p)) pending[path] = p = new Pending();
            p.stamp = stamp;
            p.since = Stopwatch.GetTimestamp();
        }
    }

    private void Run()
    {
        while (!stop.Wait(20))
        {
            try
            {
                Step();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The folder itself went or cannot be read; the next poll looks again.
            }
        }
    }

    private void Step()
    {
        long now = Stopwatch.GetTimestamp();
        if (pollNow || now - lastPoll >= pollTicks)
        {
            pollNow = false;
            lastPoll = now;
            Poll(now);
        }
        due.Clear();
        lock (gate)
        {
            foreach (var (path, p) in pending)
                if (now - p.since >= quietTicks) due.Add((path, p.since, default));
        }
        if (due.Count == 0) return;
        // Looked at outside the lock: on a slow disk, the frame that asks for changes must not wait for it.
        for (int i = 0; i < due.Count; i++) due[i] = due[i] with { stamp = StampOf(due[i].path) };
        lock (gate)
        {
            foreach (var (path, since, stamp) in due)
            {
                // A notice came meanwhile: its own quiet is waited for.
                if (!pending.TryGetValue(path, out var p) || p.since != since) continue;
                if (stamp != p.stamp)
                {
                    // Still being written: wait for it to be quiet again.
                    p.stamp = stamp;
                    p.since = now;
                    continue;
                }
                pending.Remove(path);
                bool had = known.TryGetValue(path, out var before);
                if (had ? before == stamp : stamp == Stamp.Missing) continue;
                if (stamp == Stamp.Missing) known.Remove(path);
                else known[path] = stamp;
                // A path that is not under the folder (a notice about the folder itself) is not a file of it.
                var relative = Path.GetRelativePath(root, path);
                if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)) continue;
                if (!Matches(Path.GetFileName(path))) continue;
                settled.Enqueue(relative.Replace('\\', '/'));
            }
        }
    }

    private void Poll(long now)
    {
        var found = Scan();
        lock (gate)
        {
            foreach (var (path, stamp) in found)
                if (!known.TryGetValue(path, out var before) || before != stamp) Mark(path, stamp, now);
            foreach (var (path, _) in known)
                if (!found.ContainsKey(path)) Mark(path, Stamp.Missing, now);
        }
    }

    private void Mark(string path, Stamp stamp, long now)
    {
        if (pending.TryGetValue(path, out var p))
        {
            if (p.stamp == stamp) return;
            p.stamp = stamp;
            p.since = now;
            return;
        }
        pending[path] = new Pending { since = now, stamp = stamp };
    }

    private Dictionary<string, Stamp> Scan()
    {
        var found = new Dictionary<string, Stamp>(StringComparer.Ordinal);
        if (!Directory.Exists(root)) return found;
        try
        {
            foreach (var path in Directory.EnumerateFiles(root, pattern, SearchOption.AllDirectories))
            {
                var stamp = StampOf(path);
                if (stamp != Stamp.Missing && Matches(Path.GetFileName(path))) found[path] = stamp;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that went while it was read: what was found so far stands.
        }
        return found;
    }

    private static Stamp StampOf(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? new Stamp(info.LastWriteTimeUtc.Ticks, info.Length) : Stamp.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Stamp.Missing;
        }
    }

    // The system's matching of a pattern differs among platforms (case, short names): "*.ext" is checked here once more.
    private bool Matches(string name) =>
        !pattern.StartsWith("*.", StringComparison.Ordinal) || pattern.IndexOfAny(['*', '?'], 1) >= 0
        || name.AsSpan().EndsWith(pattern.AsSpan(1), StringComparison.OrdinalIgnoreCase);
}

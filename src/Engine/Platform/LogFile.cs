using System;
using System.IO;
using System.Text;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// fireline.log in the data folder: every log line of this run, the runs before it kept as
/// fireline.1.log (the last run), fireline.2.log, and so on.
/// </summary>
public static class LogFile
{
    public const string FileName = "fireline.log";

    /// <summary>Files kept, this run's included.</summary>
    public const int DefaultKeep = 5;

    /// <summary>The name of the log <paramref name="runsAgo"/> runs back (0: this run).</summary>
    public static string Name(int runsAgo) => runsAgo == 0 ? FileName : $"fireline.{runsAgo}.log";

    /// <summary>
    /// Moves the earlier logs back one place (dropping the oldest), starts a fresh log and sends
    /// Log's lines to it. A folder that cannot be written costs one warning and no log file: the
    /// game plays on. <paramref name="header"/> opens the file (and only the file). Returns the log's path, or null.
    /// </summary>
    public static string? Open(string folder, int keep = DefaultKeep, string? header = null)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var mode = FileMode.Create;
            try
            {
                Rotate(folder, Math.Max(keep, 1));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another copy of the game may hold the file: add to it rather than wipe its lines.
                mode = FileMode.Append;
            }
            var stream = new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            if (header != null) writer.WriteLine(header);
            Log.SetFile(writer)?.Dispose();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the log file cannot be written in {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>Stops writing the log file and closes it.</summary>
    public static void Close() => Log.SetFile(null)?.Dispose();

    static void Rotate(string folder, int keep)
    {
        string oldest = Path.Combine(folder, Name(keep - 1));
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int i = keep - 2; i >= 0; i--)
        {
            string from = Path.Combine(folder, Name(i));
            if (File.Exists(from)) File.Move(from, Path.Combine(folder, Name(i + 1)));
        }
    }
}

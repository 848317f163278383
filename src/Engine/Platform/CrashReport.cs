using System;
using System.Globalization;
using System.IO;
using System.Text;
using System.Threading;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// What the game leaves behind when it stops on an error nobody caught: a crash-&lt;date&gt;-&lt;time&gt;.txt
/// in the data folder (version, command line, system, .NET, the stack) and a line that says where.
/// </summary>
public static class CrashReport
{
    static string folder = Path.GetTempPath();
    static string[] commandLine = [];
    static int installed;

    /// <summary>
    /// Saves what helps reproduce the crash (the run's replay) beside the report: given the report's
    /// path without its extension, returns the file it wrote, or null.
    /// </summary>
    public static Func<string, string?>? attachment { get; set; }

    /// <summary>Reports any exception that escapes a thread, into <paramref name="dataFolder"/>; the runtime still ends the process after it.</summary>
    public static void Install(string dataFolder, string[] args)
    {
        folder = dataFolder;
        commandLine = args;
        if (Interlocked.Exchange(ref installed, 1) == 0) AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    static void OnUnhandled(object sender, UnhandledExceptionEventArgs e) =>
        Report(e.ExceptionObject as Exception ?? new InvalidOperationException($"non-exception thrown: {e.ExceptionObject}"));

    /// <summary>
    /// Writes the report for <paramref name="error"/> and says on the log (stderr and the log file)
    /// that the game stopped and where the report is. Returns the report's path, or null when no
    /// folder could take it (the whole report then goes to the log).
    /// </summary>
    public static string? Report(Exception error)
    {
        var now = DateTime.Now;
        string text = Describe(error, commandLine, now);
        string? path = Write(folder, text, now) ?? Write(Path.GetTempPath(), text, now);
        if (path != null && Attach(path) is { } attached)
        {
            try
            {
                File.AppendAllText(path, $"\nreplay of the run up to the error: {attached}\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"the crash report could not name its replay {attached}: {e.Message}");
            }
        }
        Log.Error($"fireline stopped on an error: {error.GetType().Name}: {error.Message}");
        if (path != null) Log.Error($"a crash report was saved to {path}");
        else Log.Error("the crash report could not be saved:\n" + text);
        return path;
    }

    static string? Attach(string reportPath)
    {
        try
        {
            return attachment?.Invoke(Path.ChangeExtension(reportPath, null));
        }
        catch (Exception e)
        {
            // The report matters more than its attachment.
            Log.Warning($"nothing could be attached to the crash report: {e.Message}");
            return null;
        }
    }

    /// <summary>The report's text.</summary>
    public static string Describe(Exception error, string[] args, DateTime when)
    {
        var text = new StringBuilder();
        text.Append("Fireline crash report, ").Append(when.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append('\n');
        text.Append("version: ").Append(BuildInfo.version).Append('\n');
        text.Append("command line: fireline");
        foreach (string arg in args) text.Append(' ').Append(Quote(arg));
        text.Append('\n');
        text.Append("system: ").Append(BuildInfo.system).Append('\n');
        text.Append(".NET: ").Append(BuildInfo.runtime).Append('\n');
        text.Append('\n').Append(error).Append('\n');
        return text.ToString();
    }

    /// <summary>Writes <paramref name="text"/> as a new crash file in <paramref name="into"/>, never over an earlier one; null on failure.</summary>
    public static string? Write(string into, string text, DateTime when)
    {
        try
        {
            Directory.CreateDirectory(into);
            string stem = "crash-" + when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            for (int n = 1; n < 100; n++)
            {
                string path = Path.GetFullPath(Path.Combine(into, n == 1 ? stem + ".txt" : $"{stem}-{n}.txt"));
                try
                {
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    using var writer = new StreamWriter(file, new UTF8Encoding(false));
                    writer.Write(text);
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                    // Two crashes in one second: take the next name.
                }
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    static string Quote(string arg) => arg.Length > 0 && arg.IndexOfAny([' ', '"', '\'', '\t']) < 0 ? arg : "\"" + arg.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
}

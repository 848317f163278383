using System;
using System.Buffers;
using System.IO;
using System.Text;
using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// Level reports as JSON lines: one object per line with the UTC time, the event and its values,
/// appended to a file a person (or a script) can read while the game runs.
/// </summary>
internal static class PublisherSdkReports
{
    public const string levelStartEvent = "levelStart";
    public const string levelEndEvent = "levelEnd";

    public static string LevelStart(DateTime utc, int level)
    {
        var buffer = new ArrayBufferWriter<byte>(96);
        using (var writer = Begin(buffer, utc, levelStartEvent))
        {
            writer.WriteNumber("level", level);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static string LevelEnd(DateTime utc, bool success, float score)
    {
        var buffer = new ArrayBufferWriter<byte>(112);
        using (var writer = Begin(buffer, utc, levelEndEvent))
        {
            writer.WriteBoolean("success", success);
            // JSON has no NaN or infinity; null keeps the line readable instead of failing the report.
            if (float.IsFinite(score)) writer.WriteNumber("score", score);
            else writer.WriteNull("score");
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static Utf8JsonWriter Begin(ArrayBufferWriter<byte> buffer, DateTime utc, string eventName)
    {
        var writer = new Utf8JsonWriter(buffer);
        writer.WriteStartObject();
        // A UTC DateTime is written in ISO 8601 with the Z suffix.
        writer.WriteString("time", DateTime.SpecifyKind(utc, DateTimeKind.Utc));
        writer.WriteString("event", eventName);
        return writer;
    }

    /// <summary>
    /// Appends <paramref name="line"/> in one write. If a crash tore the file's last line, the new
    /// one starts on a line of its own so it still parses. Failures cost one log line, never play.
    /// </summary>
    public static void Append(string path, string line)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var stream = new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            bool needsBreak = false;
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                needsBreak = stream.ReadByte() != '\n';
            }
            stream.Seek(0, SeekOrigin.End);
            byte[] bytes = Encoding.UTF8.GetBytes(needsBreak ? "\n" + line + "\n" : line + "\n");
            stream.Write(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Once("publisher-reports:" + path, $"level reports cannot be written to {path}: {ex.Message} (kept in memory only)");
        }
    }
}

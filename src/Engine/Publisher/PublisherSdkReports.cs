using System;
using System.Buffers;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Engine.Publisher;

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
    /// Appends <paramref name="lines"/> in one write and says whether they reached the file. If a
    /// crash tore the file's last line, the new ones start on a line of their own so they still
    /// parse. A write that fails halfway (a full disk) is cut back off, so a retry never leaves a
    /// torn line or a line twice. When the file would pass <paramref name="maxBytes"/> it is
    /// renamed to <see cref="OlderPath"/> (replacing the one before) and a new one is begun, so
    /// the reports take at most about twice that. Failures cost one log line, never play.
    /// </summary>
    public static bool TryAppend(string path, IReadOnlyList<string> lines, long maxBytes)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            byte[] bytes = Encode(lines);
            if (File.Exists(full) && new FileInfo(full).Length + bytes.Length > maxBytes)
            {
                File.Move(full, OlderPath(full), overwrite: true);
            }
            // Unbuffered, so a failing write fails here and nothing is left to flush on the way out.
            using var stream = new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
            long length = stream.Length;
            bool needsBreak = false;
            if (length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                needsBreak = stream.ReadByte() != '\n';
            }
            stream.Seek(0, SeekOrigin.End);
            try
            {
                if (needsBreak) stream.WriteByte((byte)'\n');
                stream.Write(bytes);
            }
            catch (IOException)
            {
                // Giving back the space the partial write took cannot itself need space.
                stream.SetLength(length);
                throw;
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Once("publisher-reports:" + path, $"level reports cannot be written to {path}: {ex.Message} (kept in memory and written when the file can be written again)");
            return false;
        }
    }

    /// <summary>Where the previous reports go when the file is full: publisher-reports.1.jsonl beside it.</summary>
    public static string OlderPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    static byte[] Encode(IReadOnlyList<string> lines)
    {
        var text = new StringBuilder();
        foreach (string line in lines) text.Append(line).Append('\n');
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}

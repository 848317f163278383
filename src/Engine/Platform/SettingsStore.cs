using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Threading;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// The player's persistent key-value store of ints, floats and strings, kept in one JSON file.
/// Saving never tears the file and never stops play: failures are logged and retried, and a
/// file that cannot be understood is kept aside for a human and replaced by defaults. A file
/// that cannot be read at all (no permission, a read error, a folder or a pipe in its place) is
/// never touched: the store plays on with defaults and does not save. A link is written through.
/// Each kind of problem is logged and added once to <see cref="notices"/> for the screen.
/// Not thread-safe: the game touches it from the frame loop only; the file itself is written by
/// a background writer from snapshots (see SettingsStore.Writer.cs).
/// </summary>
public sealed partial class SettingsStore
{
    /// <summary>Bumped when the file layout changes; a newer number than this is not guessed at.</summary>
    const int currentFormat = 1;

    const string formatProperty = "format";
    const string intsSection = "ints";
    const string floatsSection = "floats";
    const string stringsSection = "strings";

    /// <summary>Temp files are named after the target so leftovers from a crash can be found again.</summary>
    const string tempMarker = ".tmp-";

    /// <summary>Bounds the search for a free kept-aside name; reaching it means something else is wrong.</summary>
    const int maxAsideAttempts = 1000;

    // JSON has no literals for these; they are stored as strings in the floats section.
    const string nanText = "NaN";
    const string positiveInfinityText = "Infinity";
    const string negativeInfinityText = "-Infinity";

    static readonly JsonDocumentOptions readOptions = new() { AllowDuplicateProperties = false };

    // Relaxed escaping keeps accented text readable; the file is never embedded in HTML.
    static readonly JsonWriterOptions writeOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    enum Kind { Int, Float, String }

    enum Problem { Unreadable, MovedAside, Stopped, ReadOnly, DiskFull, Denied, Unwritable, Count }

    readonly record struct Entry(Kind kind, int intValue, float floatValue, string? stringValue)
    {
        // Bitwise for floats, so -0 replacing 0 (or one NaN another) still counts as a change.
        public bool SameAs(Entry other) =>
            kind == other.kind
            && intValue == other.intValue
            && BitConverter.SingleToInt32Bits(floatValue) == BitConverter.SingleToInt32Bits(other.floatValue)
            && string.Equals(stringValue, other.stringValue, StringComparison.Ordinal);
    }

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly List<string> noticeList = new();
    readonly bool[] told = new bool[(int)Problem.Count];
    readonly Func<string, byte[]> readFile;

    /// <summary>Opens the store at <paramref name="filePath"/>; a missing file is an empty store.</summary>
    public SettingsStore(string filePath) : this(filePath, File.ReadAllBytes)
    {
    }

    /// <summary>With the file read by <paramref name="readFile"/>, so tests can fail the read as a root user cannot.</summary>
    internal SettingsStore(string filePath, Func<string, byte[]> readFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        // Absolute, so a later change of working directory cannot redirect saves.
        this.filePath = Path.GetFullPath(filePath);
        this.readFile = readFile;
        RemoveLeftoverTempFiles();
        Load();
        // The writer's thread is taken now, with nothing to write yet, so that the first frame that
        // saves does not pay for starting the thread pool.
        lock (gate) writing = true;
        ThreadPool.UnsafeQueueUserWorkItem(job = new WriterJob(this), preferLocal: false);
    }

    public string filePath { get; }

    /// <summary>True when memory holds changes the file does not have yet (including while a write is under way, and after a failed save).</summary>
    public bool isDirty => changeStamp != savedStamp;

    /// <summary>True once saving is off for good: the file could not be read, or <see cref="StopSaving"/> was called.</summary>
    public bool savingStopped { get; private set; }

    /// <summary>
    /// What the player should be told about progress, oldest first, each kind of problem once: a
    /// short title line, then one or two lines of detail, separated by line breaks.
    /// </summary>
    public IReadOnlyList<string> notices => noticeList;

    /// <summary>
    /// Plays on without ever writing the file (another instance owns the data folder), and tells
    /// the player <paramref name="notice"/>. Values still change in memory.
    /// </summary>
    public void StopSaving(string notice)
    {
        ArgumentException.ThrowIfNullOrEmpty(notice);
        savingStopped = true;
        DropPending();
        Tell(Problem.Stopped, notice);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out Entry entry) ? entry.intValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out Entry entry) ? entry.floatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out Entry entry) ? entry.stringValue! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RequireWellFormed(value, nameof(value));
        Put(key, new Entry(Kind.String, 0, 0f, value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.Remove(key))
        {
            changeStamp++;
        }
    }

    public void DeleteAll()
    {
        if (entries.Count > 0)
        {
            entries.Clear();
            changeStamp++;
        }
    }

    /// <summary>Forgets every key not in <paramref name="keep"/> (a progress reset that spares the options).</summary>
    public void DeleteAllExcept(IReadOnlySet<string> keep)
    {
        ArgumentNullException.ThrowIfNull(keep);
        var doomed = new List<string>();
        foreach (string key in entries.Keys)
        {
            if (!keep.Contains(key))
            {
                doomed.Add(key);
            }
        }
        foreach (string key in doomed)
        {
            entries.Remove(key);
        }
        if (doomed.Count > 0)
        {
            changeStamp++;
        }
    }

    bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out entry) && entry.kind == kind;
    }

    void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireWellFormed(key, nameof(key));
        // Writing back what is already there must not cost a disk write at the end of the frame.
        if (entries.TryGetValue(key, out Entry old) && old.SameAs(entry))
        {
            return;
        }
        entries[key] = entry;
        changeStamp++;
    }

    /// <summary>
    /// The file is UTF-8, where an unpaired surrogate cannot exist: the writer would silently
    /// replace it and the value would come back different, so it is refused up front.
    /// </summary>
    static void RequireWellFormed(string text, string paramName)
    {
        ReadOnlySpan<char> span = text.AsSpan();
        if (span.IndexOfAnyInRange('\uD800', '\uDFFF') < 0)
        {
            return;
        }
        for (int i = 0; i < span.Length; i++)
        {
            if (char.IsHighSurrogate(span[i]) && i + 1 < span.Length && char.IsLowSurrogate(span[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(span[i]))
            {
                throw new ArgumentException("Text contains an unpaired UTF-16 surrogate and cannot be stored.", paramName);
            }
        }
    }

    void Tell(Problem problem, string notice)
    {
        if (told[(int)problem])
        {
            return;
        }
        told[(int)problem] = true;
        noticeList.Add(notice);
    }

    /// <summary>The file a chain of links ends at, or the path itself; a broken chain is left for the open or the save to report.</summary>
    static string FinalTarget(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return path;
        }
    }

    void Load()
    {
        byte[] bytes;
        string what = Path.GetFileName(filePath);
        switch (PathKinds.Of(filePath))
        {
            case PathKind.Missing:
                return; // First run.
            case PathKind.Folder:
                Unreadable("it is a folder, not a file", what + " is a folder, not a file.");
                return;
            case PathKind.Special:
                // Never opened: a pipe would hold the start until something writes into it.
                Unreadable("it is a pipe or a device, not a regular file", what + " is not a regular file.");
                return;
        }
        try
        {
            bytes = readFile(filePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // First run.
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Unreadable(ex.Message, ex is UnauthorizedAccessException ? "No permission to read it." : "The disk reported a read error.");
            return;
        }

        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        string? problem = Parse(bytes, loaded);
        if (problem is null)
        {
            foreach (KeyValuePair<string, Entry> pair in loaded)
            {
                entries.Add(pair.Key, pair.Value);
            }
            return;
        }
        MoveAside(problem);
    }

    /// <summary>
    /// A file that exists but cannot be read may hold all of the player's progress: it is not
    /// moved and never overwritten, so this session plays on with defaults and saves nothing.
    /// </summary>
    void Unreadable(string detail, string reason)
    {
        savingStopped = true;
        Log.Warning($"progress cannot be read from {filePath}: {detail} (the file is left as it is; playing with defaults and not saving)");
        Tell(Problem.Unreadable, "Progress could not be read\n" + reason + "\nYour file is left as it is; this game will not be saved.");
    }

    /// <summary>
    /// Fills <paramref name="into"/> from the file, or returns why the file is unusable. Any value
    /// of the wrong kind rejects the whole file rather than dropping parts of the player's progress
    /// unseen; unknown top-level properties are ignored so a later minor addition still loads.
    /// </summary>
    static string? Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        ReadOnlyMemory<byte> utf8 = bytes;
        // Editors on some systems add a byte order mark; the JSON reader refuses it.
        if (utf8.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            utf8 = utf8[3..];
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(utf8, readOptions);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"the top level is {Describe(root.ValueKind)}, not an object";
            }
            if (!root.TryGetProperty(formatProperty, out JsonElement format))
            {
                return $"it has no \"{formatProperty}\" number";
            }
            if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int version) || version < 1)
            {
                return $"\"{formatProperty}\" is {Show(format)}, not a format number";
            }
            if (version > currentFormat)
            {
                return $"it is format {version}, newer than this game's format {currentFormat}";
            }
            return ReadSection(root, intsSection, Kind.Int, into)
                ?? ReadSection(root, floatsSection, Kind.Float, into)
                ?? ReadSection(root, stringsSection, Kind.String, into);
        }
        catch (JsonException ex)
        {
            return "it is not valid JSON: " + ex.Message;
        }
        catch (InvalidOperationException ex)
        {
            // Invalid UTF-8 or escaped lone surrogates only surface when a string is decoded.
            return "it holds invalid text: " + ex.Message;
        }
    }

    static string? ReadSection(JsonElement root, string name, Kind kind, Dictionary<string, Entry> into)
    {
        // A missing section just means nothing of that type was stored.
        if (!root.TryGetProperty(name, out JsonElement section))
        {
            return null;
        }
        if (section.ValueKind != JsonValueKind.Object)
        {
            return $"\"{name}\" is {Describe(section.ValueKind)}, not an object";
        }
        foreach (JsonProperty property in section.EnumerateObject())
        {
            string key = property.Name;
            if (!TryReadValue(kind, property.Value, out Entry entry))
            {
                return $"\"{name}\".{Quote(key)} is {Show(property.Value)}, not {Describe(kind)}";
            }
            if (!into.TryAdd(key, entry))
            {
                return $"the key {Quote(key)} appears more than once";
            }
        }
        return null;
    }

    static bool TryReadValue(Kind kind, JsonElement value, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case Kind.Int when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                entry = new Entry(Kind.Int, i, 0f, null);
                return true;
            case Kind.Float when value.ValueKind == JsonValueKind.Number:
                // Parsed from the text directly (not through double) so every written float comes back exact.
                // A literal beyond float range is not something this store writes.
                if (float.TryParse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                    && float.IsFinite(f))
                {
                    entry = new Entry(Kind.Float, 0, f, null);
                    return true;
                }
                return false;
            case Kind.Float when value.ValueKind == JsonValueKind.String:
                float? special = value.GetString() switch
                {
                    nanText => float.NaN,
                    positiveInfinityText => float.PositiveInfinity,
                    negativeInfinityText => float.NegativeInfinity,
                    _ => null,
                };
                if (special is float s)
                {
                    entry = new Entry(Kind.Float, 0, s, null);
                    return true;
                }
                return false;
            case Kind.String when value.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.String, 0, 0f, value.GetString()!);
                return true;
            default:
                return false;
        }
    }

    static void WriteJson(Stream stream, Snapshot snapshot)
    {
        // Sorted so saves of the same content give the same bytes and diffs stay readable.
        Array.Sort(snapshot.items, 0, snapshot.count, SnapshotOrder.instance);
        using var writer = new Utf8JsonWriter(stream, writeOptions);
        writer.WriteStartObject();
        writer.WriteNumber(formatProperty, currentFormat);
        WriteSection(writer, intsSection, Kind.Int, snapshot);
        WriteSection(writer, floatsSection, Kind.Float, snapshot);
        WriteSection(writer, stringsSection, Kind.String, snapshot);
        writer.WriteEndObject();
        writer.Flush();
    }

    static void WriteSection(Utf8JsonWriter writer, string name, Kind kind, Snapshot snapshot)
    {
        writer.WriteStartObject(name);
        for (int i = 0; i < snapshot.count; i++)
        {
            (string key, Entry entry) = snapshot.items[i];
            if (entry.kind != kind)
            {
                continue;
            }
            switch (kind)
            {
                case Kind.Int:
                    writer.WriteNumber(key, entry.intValue);
                    break;
                case Kind.Float when float.IsNaN(entry.floatValue):
                    writer.WriteString(key, nanText);
                    break;
                case Kind.Float when float.IsInfinity(entry.floatValue):
                    writer.WriteString(key, entry.floatValue > 0 ? positiveInfinityText : negativeInfinityText);
                    break;
                case Kind.Float:
                    // The writer emits the shortest text that parses back to the same float.
                    writer.WriteNumber(key, entry.floatValue);
                    break;
                case Kind.String:
                    writer.WriteString(key, entry.stringValue);
                    break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Renames the unusable file to a name no earlier kept-aside copy has, so every copy
    /// survives for a human to inspect, and says so in one line.
    /// </summary>
    void MoveAside(string problem)
    {
        // The file a link points at moves, not the link: later saves go through the link again.
        string source = FinalTarget(filePath);
        string folder = Path.GetDirectoryName(source)!;
        string stem = Path.GetFileNameWithoutExtension(source);
        string extension = Path.GetExtension(source);
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int attempt = 1; attempt <= maxAsideAttempts; attempt++)
        {
            string suffix = attempt == 1 ? "" : "-" + attempt.ToString(CultureInfo.InvariantCulture);
            string asidePath = Path.Combine(folder, $"{stem}.corrupt-{stamp}{suffix}{extension}");
            if (Path.Exists(asidePath))
            {
                continue;
            }
            try
            {
                File.Move(source, asidePath, overwrite: false);
                Log.Warning($"progress file {filePath} is corrupt ({problem}); moved it aside to {asidePath} and playing with defaults");
                Tell(Problem.MovedAside, "Progress was damaged\nKept aside as " + Path.GetFileName(asidePath) + "\nStarting again from the beginning.");
                return;
            }
            catch (IOException) when (Path.Exists(asidePath))
            {
                // Another process took the name between the check and the move.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                MoveAsideFailed($"progress file {filePath} is corrupt ({problem}) and could not be moved aside to {asidePath}: {ex.Message}");
                return;
            }
        }
        MoveAsideFailed($"progress file {filePath} is corrupt ({problem}) and no free name was found to keep it aside in {folder}");
    }

    /// <summary>A damaged file that could not be kept aside would be lost to the next save, so saving stops.</summary>
    void MoveAsideFailed(string line)
    {
        savingStopped = true;
        Log.Warning(line + " (left as it is; playing with defaults and not saving)");
        Tell(Problem.Unreadable, "Progress is damaged\nIt could not be kept aside, so it is left as it is;\nthis game will not be saved.");
    }

    /// <summary>Deletes temp files a crash left behind mid-save; they are never read.</summary>
    void RemoveLeftoverTempFiles()
    {
        string target = FinalTarget(filePath);
        string folder = Path.GetDirectoryName(target)!;
        string prefix = Path.GetFileName(target) + tempMarker;
        try
        {
            if (!Directory.Exists(folder))
            {
                return;
            }
            foreach (string path in Directory.EnumerateFiles(folder))
            {
                if (Path.GetFileName(path).StartsWith(prefix, StringComparison.Ordinal))
                {
                    TryDelete(path);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Cleanup is a courtesy; a folder we cannot list will show up as a save problem anyway.
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Best effort: a stray temp file is harmless and removed on the next open.
        }
    }

    static string Quote(string key) => "\"" + JsonEncodedText.Encode(key, JavaScriptEncoder.UnsafeRelaxedJsonEscaping) + "\"";

    /// <summary>A short one-line picture of a value for the warning; the log takes single lines.</summary>
    static string Show(JsonElement value)
    {
        const int maxShown = 40;
        if (value.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
        {
            return Describe(value.ValueKind);
        }
        string raw = value.GetRawText();
        return raw.Length <= maxShown ? raw : raw[..maxShown] + "...";
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    static string Describe(Kind kind) => kind switch
    {
        Kind.Int => "a 32-bit integer",
        Kind.Float => "a float",
        _ => "a string",
    };
}

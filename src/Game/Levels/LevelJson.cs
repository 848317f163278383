using System;
using System.Collections.Generic;
using System.Text;
using System.Text.Json;

namespace Game.Levels;

/// <summary>
/// A JSON value of a level file that remembers where it stood (line, column and its path from the
/// top, such as "obstacles[2].size[1]"), so that every problem found later can point at it.
/// </summary>
internal sealed class LevelJson
{
    public enum Kind
    {
        Object,
        Array,
        String,
        Number,
        Bool,
        Null,
    }

    public Kind kind;
    public string path = "";
    public int line, column;
    public string text = "";
    public double number;
    public bool flag;
    public readonly List<LevelJson> items = new();
    public readonly List<KeyValuePair<string, LevelJson>> members = new();

    /// <summary>What a person calls this kind of value in a message.</summary>
    public string kindName => kind switch
    {
        Kind.Object => "an object",
        Kind.Array => "a list",
        Kind.String => "a string",
        Kind.Number => "a number",
        Kind.Bool => "true or false",
        _ => "null",
    };

    /// <summary>The member <paramref name="key"/> of an object, or null.</summary>
    public LevelJson? this[string key]
    {
        get
        {
            foreach (var m in members)
                if (m.Key == key) return m.Value;
            return null;
        }
    }

    public string Child(string key) => path.Length == 0 ? key : path + "." + key;

    /// <summary>Parses <paramref name="text"/>; a syntax problem becomes a <see cref="LevelFormatException"/> with its place.</summary>
    public static LevelJson Parse(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var lines = new LineMap(bytes);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            // People write these files: comments and a trailing comma are not worth a failed level.
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 64,
        });
        try
        {
            if (!reader.Read()) throw new LevelFormatException(1, 1, "", "not JSON: the file is empty");
            var root = ReadValue(ref reader, "", lines);
            if (reader.Read())
            {
                var (l, c) = lines.At((int)reader.TokenStartIndex);
                throw new LevelFormatException(l, c, "", "not JSON: more text after the end of the level");
            }
            return root;
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0);
            int column = lines.Column(line, (int)(e.BytePositionInLine ?? 0));
            throw new LevelFormatException(line + 1, column, "", "not JSON: " + Trim(e.Message));
        }
    }

    private static LevelJson ReadValue(ref Utf8JsonReader reader, string path, LineMap lines)
    {
        var (line, column) = lines.At((int)reader.TokenStartIndex);
        var node = new LevelJson { path = path, line = line, column = column };
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                node.kind = Kind.Object;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var key = reader.GetString() ?? "";
                    var (kl, kc) = lines.At((int)reader.TokenStartIndex);
                    if (node[key] != null) throw new LevelFormatException(kl, kc, node.Child(key), "appears twice");
                    reader.Read();
                    node.members.Add(new KeyValuePair<string, LevelJson>(key, ReadValue(ref reader, node.Child(key), lines)));
                }
                break;
            case JsonTokenType.StartArray:
                node.kind = Kind.Array;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    node.items.Add(ReadValue(ref reader, path + "[" + node.items.Count + "]", lines));
                break;
            case JsonTokenType.String:
                node.kind = Kind.String;
                node.text = reader.GetString() ?? "";
                break;
            case JsonTokenType.Number:
                node.kind = Kind.Number;
                if (!reader.TryGetDouble(out node.number) || !double.IsFinite(node.number))
                    throw new LevelFormatException(line, column, path, "the number is too large");
                break;
            case JsonTokenType.True:
            case JsonTokenType.False:
                node.kind = Kind.Bool;
                node.flag = reader.TokenType == JsonTokenType.True;
                break;
            default:
                node.kind = Kind.Null;
                break;
        }
        return node;
    }

    // The reader appends its own position in 0-based numbers; the message gives ours instead.
    private static string Trim(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message.Substring(0, cut) : message).TrimEnd();
    }

    /// <summary>Byte offsets to 1-based lines and character columns.</summary>
    private readonly struct LineMap
    {
        private readonly byte[] bytes;
        private readonly List<int> starts;

        public LineMap(byte[] bytes)
        {
            this.bytes = bytes;
            starts = new List<int> { 0 };
            for (int i = 0; i < bytes.Length; i++)
                if (bytes[i] == (byte)'\n') starts.Add(i + 1);
        }

        public (int line, int column) At(int offset)
        {
            int index = starts.BinarySearch(offset);
            if (index < 0) index = ~index - 1;
            return (index + 1, Column(index, offset - starts[index]));
        }

        /// <summary>The 1-based character column of a byte position on a 0-based line.</summary>
        public int Column(int line, int bytesIntoLine)
        {
            if (line < 0 || line >= starts.Count) return bytesIntoLine + 1;
            int start = starts[line];
            int count = Math.Clamp(bytesIntoLine, 0, bytes.Length - start);
            return Encoding.UTF8.GetCharCount(bytes, start, count) + 1;
        }
    }
}

/*
 * Checks the normal behaviour of SettingsStore: typed values under string keys, exact round trips
 * through the JSON file, and when a save really writes. Changes stay in memory and mark the store
 * dirty until Save puts them on disk, so tests that care about the file save and then open a
 * second store on the same path. The log capture proves that ordinary use stays silent.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Engine.Platform;
using TestSupport;
using Xunit;

namespace Engine.Tests.Platform;

/// <summary>
/// LogCapture replaces the process-wide log sink, so these tests must not overlap with others that
/// do the same.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class SettingsStoreTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly LogCapture log = new();
    readonly string path;

    public SettingsStoreTests() => path = temp.Combine("settings.json");

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    // Each row sets "k" with the listed types in order; only the last one must remain readable.
    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    [InlineData("int", "float")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    public void A_key_answers_only_reads_of_the_type_it_last_held(params string[] types)
    {
        var store = new SettingsStore(path);
        foreach (string type in types)
        {
            switch (type)
            {
                case "int": store.SetInt("k", 7); break;
                case "float": store.SetFloat("k", 2.5f); break;
                default: store.SetString("k", "seven"); break;
            }
        }
        string held = types[^1];

        Assert.True(store.HasKey("k"));
        // The fallbacks differ from the stored values, so an answer shows where it came from. For
        // "int" then "float", GetInt gives -1, GetFloat gives 2.5 and GetString gives "none".
        Assert.Equal(held == "int" ? 7 : -1, store.GetInt("k", -1));
        Assert.Equal(held == "float" ? 2.5f : -1f, store.GetFloat("k", -1f));
        Assert.Equal(held == "string" ? "seven" : "none", store.GetString("k", "none"));
    }

    [Fact]
    public void Missing_keys_give_defaults_and_keys_are_case_sensitive()
    {
        var store = new SettingsStore(path);
        store.SetInt("Level", 4);
        // The empty string is an ordinary key; only null is refused.
        store.SetString("", "empty key is a key");

        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal(9, store.GetInt("level", 9));
        Assert.Equal(0f, store.GetFloat("speed"));
        // Without a given fallback, a missing key reads as 0, 0f or an empty string, not null.
        Assert.Equal("", store.GetString("name"));
        Assert.False(store.HasKey("level"));
        Assert.Equal(4, store.GetInt("Level"));
        Assert.Equal("empty key is a key", store.GetString(""));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_forget_values()
    {
        var store = new SettingsStore(path);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");

        store.DeleteKey("a");
        // Deleting a key that was never set is allowed and does nothing.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        Assert.Equal("dflt", store.GetString("c", "dflt"));
    }

    /// <summary>
    /// The null-forgiving "!" only quiets the compiler, so a real null reaches the store. One row
    /// passes a null value under a good key.
    /// </summary>
    public static TheoryData<string, Action<SettingsStore>> NullKeyCalls => new()
    {
        { "GetInt", s => s.GetInt(null!) },
        { "GetFloat", s => s.GetFloat(null!) },
        { "GetString", s => s.GetString(null!) },
        { "SetInt", s => s.SetInt(null!, 1) },
        { "SetFloat", s => s.SetFloat(null!, 1f) },
        { "SetString", s => s.SetString(null!, "x") },
        { "SetString value", s => s.SetString("k", null!) },
        { "HasKey", s => s.HasKey(null!) },
        { "DeleteKey", s => s.DeleteKey(null!) },
    };

    [Theory]
    [MemberData(nameof(NullKeyCalls))]
    public void Null_is_a_programming_error(string call, Action<SettingsStore> act)
    {
        var store = new SettingsStore(path);
        Assert.Throws<ArgumentNullException>(() => act(store));
        // The null check has to come before any change, so a refused call leaves nothing to save.
        Assert.False(store.isDirty, call);
    }

    /// <summary>
    /// The cases hold a high surrogate alone, a low one alone, and a pair in the wrong order. UTF-8
    /// cannot encode these, and a replacement character would silently change the key or the value
    /// on the next load.
    /// </summary>
    [Fact]
    public void Text_that_cannot_survive_utf8_is_refused()
    {
        // Kept out of theory data: test discovery round-trips arguments through UTF-8 and would mend them.
        (string key, string value)[] cases =
        [
            ("bad\uD800key", "fine"),
            ("key", "tail\uDC00"),
            ("key", "\uDE00\uD83D"),
        ];
        var store = new SettingsStore(path);

        foreach ((string key, string value) in cases)
        {
            // Assert.Throws wants exactly ArgumentException, not a derived type. A refused value
            // must not leave its key behind either.
            Assert.Throws<ArgumentException>(() => store.SetString(key, value));
            Assert.False(store.HasKey(key));
        }
        Assert.False(store.isDirty);
    }

    [Fact]
    public void Values_survive_a_reopen_exactly()
    {
        // The fixed seed gives the same random floats on each run of the same runtime, so a
        // failure can be repeated.
        var rng = new Random(20261223);
        // Holds the values most likely to be damaged by a text format: both zeros, the smallest
        // subnormals, the extremes and the non-finite values, which JSON has no number for.
        float[] floats =
        [
            0.11f, 0.1f, 1f / 3f, -0f, 0f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
            1.17549435E-38f, 16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
            .. Enumerable.Range(0, 300).Select(_ => RandomFiniteFloat(rng)),
        ];
        int[] ints = [0, -1, 3, int.MinValue, int.MaxValue];
        string[] strings =
        [
            "", "plain", "Zoë Ångström", "日本語のテキスト", "emoji 😀🔥", "ключ",
            "quote \" backslash \\ slash / newline \n tab \t nul \0 bell \u0007", "</script><!--",
        ];

        var first = new SettingsStore(path);
        for (int i = 0; i < floats.Length; i++)
        {
            first.SetFloat("f" + i, floats[i]);
        }
        for (int i = 0; i < ints.Length; i++)
        {
            first.SetInt("i" + i, ints[i]);
        }
        for (int i = 0; i < strings.Length; i++)
        {
            first.SetString("s" + i, strings[i]);
            // Puts the same difficult text through the escaping of property names, which includes
            // the empty key and one with a nul character.
            first.SetInt(strings[i], i); // the same text as a key
        }
        // Present in the first save and deleted before the second, so it would reappear if a save
        // merged with the old file.
        first.SetInt("stale", 1);
        first.Save();
        // A second save over an existing file must replace it whole.
        first.DeleteKey("stale");
        first.SetInt("i0", 42);
        // The expected value follows the store's change, so the loop below checks the second save
        // and not the first.
        ints[0] = 42;
        first.Save();

        var second = new SettingsStore(path);

        for (int i = 0; i < floats.Length; i++)
        {
            // Compares bits, because an ordinary comparison treats -0f and 0f as equal and would
            // miss a lost sign.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(second.GetFloat("f" + i)));
        }
        for (int i = 0; i < ints.Length; i++)
        {
            Assert.Equal(ints[i], second.GetInt("i" + i));
        }
        for (int i = 0; i < strings.Length; i++)
        {
            Assert.Equal(strings[i], second.GetString("s" + i));
            Assert.Equal(i, second.GetInt(strings[i], -1));
        }
        Assert.False(second.HasKey("stale"));
        // Loading fills the store without counting as a change.
        Assert.False(second.isDirty);
        Assert.Empty(log.Lines);
    }

    static float RandomFiniteFloat(Random rng)
    {
        while (true)
        {
            // Next() supplies the lower 31 bits and Next(2) the sign bit. Random bits reach very
            // small and very large floats, which random numbers between 0 and 1 would hardly do.
            // Patterns for NaN or infinity are thrown away and drawn again.
            float f = BitConverter.Int32BitsToSingle(rng.Next() ^ (rng.Next(2) << 31));
            if (float.IsFinite(f))
            {
                return f;
            }
        }
    }

    [Fact]
    public void The_file_is_readable_versioned_json()
    {
        var store = new SettingsStore(path);
        store.SetInt("currentLevel", 3);
        store.SetFloat("FireSpeed", 0.11f);
        store.SetString("name", "Zoë");
        store.Save();

        string text = File.ReadAllText(path);
        using JsonDocument doc = JsonDocument.Parse(text);
        JsonElement root = doc.RootElement;

        Assert.Equal(1, root.GetProperty("format").GetInt32());
        Assert.Equal(3, root.GetProperty("ints").GetProperty("currentLevel").GetInt32());
        // Raw text shows that the float is written in its short form. Widened to double first,
        // 0.11f would appear as 0.10999999940395355.
        Assert.Equal("0.11", root.GetProperty("floats").GetProperty("FireSpeed").GetRawText());
        Assert.Contains("\"Zoë\"", text, StringComparison.Ordinal);
        Assert.Contains('\n', text);
    }

    [Fact]
    public void Only_real_changes_make_the_store_dirty_and_Save_writes_only_then()
    {
        var store = new SettingsStore(path);
        Assert.False(store.isDirty);

        // Deleting from an empty store changes nothing, so Save must not even create the file.
        store.DeleteKey("absent");
        store.DeleteAll();
        store.Save();
        Assert.False(store.isDirty);
        Assert.False(File.Exists(path));

        // Storing 0 under a new key is a change, although GetFloat would give 0 for the missing
        // key too.
        store.SetFloat("v", 0f);
        Assert.True(store.isDirty);
        store.Save();
        Assert.False(store.isDirty);
        DateTime written = File.GetLastWriteTimeUtc(path);
        // Moves the time stamp back an hour, so that a rewrite would show even on a file system
        // with coarse time stamps.
        File.SetLastWriteTimeUtc(path, written.AddHours(-1));

        store.SetFloat("v", 0f);
        Assert.False(store.isDirty);
        store.Save();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(path));

        // -0f == 0f is true, so the store has to compare more strictly than == to see this as a
        // change.
        store.SetFloat("v", -0f);
        Assert.True(store.isDirty);
    }

    [Fact]
    public void Save_creates_missing_folders_and_leaves_no_temp_files()
    {
        string nested = temp.Combine("a", "b", "settings.json");
        var store = new SettingsStore(nested);
        store.SetInt("level", 2);

        store.Save();

        // Looks at the whole folder, so a temporary file left over from the save would fail the
        // comparison.
        Assert.Equal(["settings.json"], Directory.GetFiles(Path.GetDirectoryName(nested)!).Select(Path.GetFileName));
        Assert.Equal(2, new SettingsStore(nested).GetInt("level"));
    }

    [Fact]
    public void Temp_files_left_by_a_crash_are_ignored_and_removed_on_open()
    {
        var store = new SettingsStore(path);
        store.SetInt("level", 5);
        store.Save();
        // The half-written text would be reported as corrupt if the store ever read it; a silent
        // log and a level of 5 show that it did not.
        File.WriteAllText(path + ".tmp-0123456789abcdef", "{ \"format\": 1, \"ints\": { \"lev");
        // Only leftovers that begin with this store's own file name may be removed, as another
        // store could share the folder.
        File.WriteAllText(temp.Combine("other.json.tmp-1"), "not ours");

        var reopened = new SettingsStore(path);

        Assert.Equal(5, reopened.GetInt("level"));
        Assert.Equal(["other.json.tmp-1", "settings.json"], temp.FileNames());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_without_a_message()
    {
        // Neither the folder nor the file exists, which is the normal state at a first start and
        // so, unlike a corrupt file, earns no warning.
        var store = new SettingsStore(temp.Combine("never", "written.json"));

        Assert.False(store.HasKey("anything"));
        Assert.False(store.isDirty);
        Assert.Empty(log.Lines);
        Assert.Equal(temp.Combine("never", "written.json"), store.filePath);
    }
}

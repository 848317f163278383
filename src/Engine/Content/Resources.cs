using System;
using System.Collections.Generic;
using System.IO;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Content by path: templates and assets made by registered builders (built once, then cached),
/// families of paths served by resolvers (such as numbered levels), and data files under the
/// content folder. An unknown path gives null, never an exception.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object?>> builders = new(StringComparer.Ordinal);
    private static readonly List<string> registrationOrder = new();
    private static readonly List<(string prefix, Func<string, object?> resolve)> resolvers = new();
    private static readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);

    /// <summary>The folder of data files; by default content/ beside the program.</summary>
    public static string contentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Registers the builder of one path. Registering a path again replaces its builder and drops its cached value.</summary>
    public static void Register(string path, Func<object?> builder)
    {
        path = Normalize(path);
        if (!builders.ContainsKey(path)) registrationOrder.Add(path);
        builders[path] = builder;
        cache.Remove(path);
    }

    /// <summary>
    /// Registers a resolver for every path that starts with <paramref name="prefix"/>; it receives the
    /// rest of the path and returns the value or null. The longest matching prefix is asked first.
    /// </summary>
    public static void RegisterResolver(string prefix, Func<string, object?> resolve)
    {
        resolvers.Add((prefix, resolve));
        resolvers.Sort(static (a, b) => b.prefix.Length.CompareTo(a.prefix.Length));
    }

    /// <summary>The value at <paramref name="path"/> as <typeparamref name="T"/>, or null when there is none of that type.</summary>
    public static T? Load<T>(string path) where T : class => Load(path) as T;

    public static object? Load(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        path = Normalize(path);
        if (cache.TryGetValue(path, out var cached)) return cached;
        object? value = null;
        if (builders.TryGetValue(path, out var builder)) value = Build(path, builder);
        else
        {
            foreach (var (prefix, resolve) in resolvers)
            {
                if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
                value = Build(path, () => resolve(path.Substring(prefix.Length)));
                if (value != null) break;
            }
            value ??= LoadDataFile(path);
        }
        if (value != null) cache[path] = value;
        return value;
    }

    /// <summary>Every registered value of type <typeparamref name="T"/> directly or deeper under <paramref name="folder"/>, in registration order.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder) + "/";
        var found = new List<T>();
        foreach (var path in registrationOrder)
            if (path.StartsWith(prefix, StringComparison.Ordinal) && Load(path) is T value) found.Add(value);
        return found.ToArray();
    }

    /// <summary>The data file content/<paramref name="relativePath"/> (".json" is tried when no extension is given), or null.</summary>
    public static TextAsset? LoadDataFile(string relativePath)
    {
        var file = DataFilePath(relativePath);
        if (file == null) return null;
        relativePath = Normalize(relativePath);
        try
        {
            return new TextAsset(relativePath, File.ReadAllText(file));
        }
        catch (IOException e)
        {
            Log.Once("read " + file, $"cannot read {file}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Where the data file content/<paramref name="relativePath"/> is on disk (".json" is tried when no
    /// extension is given), so a caller can weigh it before reading; null when there is none, or when
    /// the path would leave the content folder.
    /// </summary>
    public static string? DataFilePath(string relativePath)
    {
        relativePath = Normalize(relativePath);
        if (relativePath.Length == 0 || Path.IsPathRooted(relativePath) || Array.IndexOf(relativePath.Split('/'), "..") >= 0) return null;
        var file = Path.Combine(contentRoot, relativePath.Replace('/', Path.DirectorySeparatorChar));
        if (!File.Exists(file) && Path.GetExtension(file).Length == 0) file += ".json";
        return File.Exists(file) ? file : null;
    }

    /// <summary>Keeps <paramref name="value"/> as the value of <paramref name="path"/> from now on, in place of the one built before (content read again after an edit).</summary>
    public static void Replace(string path, object value) => cache[Normalize(path)] = value;

    /// <summary>Drops every cached value (builders and resolvers stay registered).</summary>
    public static void ClearCache() => cache.Clear();

    private static object? Build(string path, Func<object?> builder)
    {
        try
        {
            return builder();
        }
        catch (Exception e)
        {
            Log.Once("build " + path, $"cannot build resource '{path}': {e}");
            return null;
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}

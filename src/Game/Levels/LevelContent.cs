using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Engine.Content;
using Engine.Core;
using Engine.Platform;
using Game.Flow;
using Game.Templates;

namespace Game.Levels;

/// <summary>
/// Makes the level content reachable by resource path: "Levels/Level_N" and
/// "Levels/Zombie-Levels/Level_N" from content/levels/..., the skies under "Levels/Skyboxes",
/// and the placeable templates such as "Templates/Target". A level file that cannot be read is
/// reported once, with its place, and the level counts as missing.
/// </summary>
public static class LevelContent
{
    public const string MainPrefix = "Levels/Level_";
    public const string ZombiePrefix = "Levels/Zombie-Levels/Level_";
    public const string MainFiles = "levels/Level_";
    public const string ZombieFiles = "levels/Zombie-Levels/Level_";

    private static bool registered;
    private static readonly HashSet<string> failed = new(StringComparer.Ordinal);

    /// <summary>Told of each level file that fails to load: the file, and its problem as the log line gives it.</summary>
    internal static Action<string, string>? loadFailed;

    /// <summary>Level files read so far in this process (each is read once, then its template is cached).</summary>
    internal static int filesRead;

    /// <summary>Registers every level resource; later calls do nothing.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        SkyLibrary.Register();
        PropContent.Register();
        SoldierContent.Register();
        ProjectileContent.Register();
        VehicleContent.Register();
        HelicopterContent.Register();
        EnemyProjectileContent.Register();
        CoverContent.Register();
        Resources.Register(LevelTarget.TemplatePath, LevelTarget.BuildTemplate);
        Resources.RegisterResolver(MainPrefix, number => FromNumber(MainFiles, number));
        Resources.RegisterResolver(ZombiePrefix, number => FromNumber(ZombieFiles, number));
    }

    /// <summary>"Levels/Level_" followed by the number in decimal.</summary>
    public static string MainPath(int levelID) => MainPrefix + levelID.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Levels/Zombie-Levels/Level_" followed by the number in decimal.</summary>
    public static string ZombiePath(int levelID) => ZombiePrefix + levelID.ToString(CultureInfo.InvariantCulture);

    // Only a plain positive number names a file: nothing else of the path reaches the disk.
    private static GameObject? FromNumber(string filePrefix, string number)
    {
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id < 1
            || id.ToString(CultureInfo.InvariantCulture) != number)
            return null;
        return Load(filePrefix + number + ".json", "Level_" + number);
    }

    /// <summary>Lets every level file that failed be read again on its next load, as a retry asks.</summary>
    public static void ForgetFailures() => failed.Clear();

    /// <summary>Reads, checks and builds the level file content/<paramref name="file"/>; null, after one log line, when it cannot.</summary>
    internal static GameObject? Load(string file, string templateName)
    {
        if (failed.Contains(file)) return null;
        return Build(file, templateName, out var problem) ?? Fail(file, problem);
    }

    /// <summary>
    /// Reads the level file content/<paramref name="file"/> again after an edit. A good file takes the
    /// place of the level's cached template and is no longer counted as failed; a bad one leaves the
    /// last good template where it was, and <paramref name="problem"/> says what is wrong, as one line.
    /// </summary>
    internal static GameObject? Reread(string file, string resourcePath, string templateName, out string problem)
    {
        var template = Build(file, templateName, out problem);
        if (template == null) return null;
        failed.Remove(file);
        Resources.Replace(resourcePath, template);
        return template;
    }

    private static GameObject? Build(string file, string templateName, out string problem)
    {
        var text = ReadFile(file, out problem);
        if (text == null) return null;
        filesRead++;
        try
        {
            return LevelBuilder.Build(LevelParser.Parse(text, templateName), templateName);
        }
        catch (LevelFormatException e)
        {
            problem = e.Describe(file);
        }
        catch (Exception e)
        {
            // Content must never take the game down; whatever slipped past the checks ends here.
            problem = $"{file}: cannot build the level: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// The text of the level file content/<paramref name="file"/>; null, with the problem as a log
    /// line would give it, when the file is missing, unreadable or larger than a level may be
    /// (weighed before reading, so a huge file costs no memory).
    /// </summary>
    internal static string? ReadFile(string file, out string problem)
    {
        var path = Resources.DataFilePath(file);
        if (path != null) return ReadPath(path, file, out problem);
        problem = $"{file}: missing file";
        return null;
    }

    /// <summary>As <see cref="ReadFile"/>, for a file anywhere on disk, named <paramref name="file"/> in the problem.</summary>
    internal static string? ReadPath(string path, string file, out string problem)
    {
        problem = "";
        try
        {
            long bytes = new FileInfo(path).Length;
            if (bytes > LevelLimits.MaxFileBytes)
            {
                problem = $"{file}: the file holds {bytes} bytes; a level file may hold at most {LevelLimits.MaxFileBytes}";
                return null;
            }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"{file}: cannot read: {e.Message}";
            return null;
        }
    }

    private static GameObject? Fail(string file, string message)
    {
        failed.Add(file);
        loadFailed?.Invoke(file, message);
        Log.Error(message);
        return null;
    }
}

using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Engine.Content;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Flow;
using Game.Screens;

namespace Game.Levels;

/// <summary>
/// Live level editing: watches the level files and reads one again once it has been saved. A good
/// file takes the place of its level's template, and when that level is on screen it is loaded anew,
/// the player at its start; a file with a problem puts the problem on screen, over whatever is shown,
/// and the last good level plays on until the file is mended. The watching runs on a thread of its
/// own; the reading and the reload run here, on the main thread, at a fixed point of the frame.
/// </summary>
public sealed class LevelWatch : IFrameModule
{
    public const string BannerName = "LevelFileProblems";
    public const string BannerTitle = "LEVEL FILE PROBLEM: mend the file and save it";

    // Above the advertisement cards and the progress card: whatever is open, the problem is read.
    private const int BannerOrder = 30100;
    private const int ProblemFontSize = 34;
    // Characters of the font at that size that fit on one line of the banner, to size it.
    private const int CharactersPerLine = 56;

    private readonly FolderWatch watch;
    // By file, so the banner lists them in the same order however they came.
    private readonly SortedDictionary<string, string> problems = new(StringComparer.Ordinal);
    private readonly Action<Scene> sceneLoaded;
    private readonly Action<string, string> loadFailed;
    private GameObject? banner;
    // A file failed as its level loaded: the banner is made anew once the load is over.
    private bool problemsChanged;

    // The reload under way, for the log line that times it from the save to the first frame shown.
    private string? reloading;
    private DateTime savedAt;
    private int reloadScene = -1;
    private bool arrived;

    private LevelWatch()
    {
        watch = new FolderWatch(Path.Combine(Resources.contentRoot, "levels"), "*.json");
        sceneLoaded = OnSceneLoaded;
        SceneManager.sceneLoaded += sceneLoaded;
        loadFailed = OnLoadFailed;
        LevelContent.loadFailed += loadFailed;
        if (watch.noticeProblem != null) Log.Warning($"watch: the system's change notices are off ({watch.noticeProblem}); changes are found by looking every 250 ms");
        Log.Info($"watch: watching {watch.folder}");
    }

    /// <summary>From now on, in the current runtime, watches the level files under the content folder. Calling it again does nothing.</summary>
    public static LevelWatch Enable() => GameWorld.Current.GetOrAddModule(static _ => new LevelWatch());

    void IFrameModule.OnInput()
    {
        // The frame before, which showed the reloaded level first, has been presented by now.
        if (!arrived) return;
        arrived = false;
        Log.Info($"watch: {reloading} on screen {Milliseconds(DateTime.UtcNow - savedAt)} ms after it was saved");
        reloading = null;
    }

    void IFrameModule.OnSequencesResumed()
    {
        while (watch.TryTake(out var relative)) Changed(relative);
        if (!problemsChanged) return;
        problemsChanged = false;
        ShowProblems();
    }

    void IFrameModule.OnShutdown()
    {
        SceneManager.sceneLoaded -= sceneLoaded;
        LevelContent.loadFailed -= loadFailed;
        watch.Dispose();
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (reloading != null && scene.buildIndex == reloadScene) arrived = true;
    }

    // The level on screen could not be built: its place is shown too, not only in the log.
    private void OnLoadFailed(string file, string problem)
    {
        problems[file] = problem;
        problemsChanged = true;
    }

    private void Changed(string relative)
    {
        string file = "levels/" + relative;
        if (!LevelOf(file, out bool zombie, out int number)) return;
        string resourcePath = zombie ? LevelContent.ZombiePath(number) : LevelContent.MainPath(number);
        var saved = LastWrite(Path.Combine(watch.folder, relative));
        string sinceSave = Milliseconds(DateTime.UtcNow - saved);
        var clock = Stopwatch.StartNew();
        var template = LevelContent.Reread(file, resourcePath, "Level_" + number.ToString(CultureInfo.InvariantCulture), out var problem);
        if (template == null)
        {
            Log.Error(problem);
            problems[file] = problem;
            ShowProblems();
            return;
        }
        if (problems.Remove(file)) ShowProblems();
        var cache = zombie ? ZombieEnvSpawner.levelTemplates : EnvSpawner.levelTemplates;
        if (cache != null && number < cache.Length) cache[number] = template;
        string read = $"watch: {file} read again {sinceSave} ms after it was saved, built in {clock.Elapsed.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)} ms";

        var scene = SceneShowing(zombie, number);
        if (scene == null)
        {
            Log.Info(read + "; its level is not on screen");
            return;
        }
        Log.Info(read + "; loading the level anew");
        reloading = file;
        savedAt = saved;
        reloadScene = (int)scene.Value;
        arrived = false;
        EventManager.Fire_loadLevel(scene.Value);
    }

    /// <summary>"levels/Level_N.json" or "levels/Zombie-Levels/Level_N.json", N a plain positive number, as the game loads them.</summary>
    private static bool LevelOf(string file, out bool zombie, out int number)
    {
        zombie = file.StartsWith(LevelContent.ZombieFiles, StringComparison.Ordinal);
        string prefix = zombie ? LevelContent.ZombieFiles : LevelContent.MainFiles;
        number = 0;
        if (!file.StartsWith(prefix, StringComparison.Ordinal) || !file.EndsWith(".json", StringComparison.Ordinal)) return false;
        var digits = file.AsSpan(prefix.Length, file.Length - prefix.Length - ".json".Length);
        return digits.Length > 0 && digits[0] != '0'
            && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number >= 1;
    }

    /// <summary>The playable scene that shows level file <paramref name="number"/> now and loads it again on a reload; null when there is none.</summary>
    private static SceneIndex? SceneShowing(bool zombie, int number)
    {
        var manager = GameManager.Instance;
        if (!manager.IsAlive() || manager!.isMiniGame || manager.isBonusLevel != zombie) return null;
        int shown, next;
        if (zombie)
        {
            shown = EngineObject.FindObjectOfType<ZombieEnvSpawner>()?.levelID ?? 0;
            next = ZombieEnvSpawner.TemplateFor(LevelManager.currentLevel);
        }
        else
        {
            shown = EngineObject.FindObjectOfType<EnvSpawner>()?.levelID ?? 0;
            next = EnvSpawner.TemplateFor(LevelManager.currentLevel);
        }
        if (shown != number || next != number) return null;
        return zombie ? SceneIndex.BonusLevel_Zombie : SceneIndex.MainGame;
    }

    private static string Milliseconds(TimeSpan span) => span.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture);

    private static DateTime LastWrite(string path)
    {
        try
        {
            return File.GetLastWriteTimeUtc(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DateTime.UtcNow;
        }
    }

    /// <summary>A dark band at the top of the screen with every problem; it takes no taps, so play goes on beneath it.</summary>
    private void ShowProblems()
    {
        if (banner.IsAlive())
        {
            banner!.SetActive(false);
            EngineObject.Destroy(banner);
        }
        banner = null;
        if (problems.Count == 0) return;

        var lines = new List<string>();
        foreach (var problem in problems.Values) Wrap(problem, CharactersPerLine, lines);
        const float lineHeight = ProblemFontSize * 1.3f;
        float height = 110f + lines.Count * lineHeight + 24f;
        var top = new Vector2(0.5f, 1f);

        banner = new GameObject(BannerName);
        Ui.MakeCanvas(banner, BannerOrder);
        EngineObject.DontDestroyOnLoad(banner);
        var panel = Ui.At(banner.transform, "Panel", top, new Vector2(0f, -12f - height * 0.5f), new Vector2(1060f, height));
        Ui.Image(panel, new Color(0.05f, 0.06f, 0.09f, 0.9f));
        Ui.Image(Ui.At(panel, "Band", top, new Vector2(0f, -6f), new Vector2(1060f, 12f)), Ui.Bad);
        Ui.Text(Ui.At(panel, "Title", top, new Vector2(0f, -62f), new Vector2(1000f, 56f)), BannerTitle, 38, Ui.Gold, TextAnchor.MiddleLeft);
        for (int i = 0; i < lines.Count; i++)
        {
            var at = new Vector2(0f, -110f - lineHeight * (i + 0.5f));
            Ui.Text(Ui.At(panel, "Line" + i.ToString(CultureInfo.InvariantCulture), top, at, new Vector2(1000f, lineHeight)), lines[i], ProblemFontSize, Ui.Paper, TextAnchor.MiddleLeft);
        }
    }

    /// <summary>Breaks <paramref name="text"/> into lines of at most <paramref name="width"/> characters, at spaces where it can.</summary>
    internal static void Wrap(string text, int width, List<string> lines)
    {
        int start = 0;
        while (text.Length - start > width)
        {
            int cut = text.LastIndexOf(' ', start + width, width);
            if (cut <= start) cut = start + width;
            lines.Add(text[start..cut].TrimEnd());
            start = cut;
            while (start < text.Length && text[start] == ' ') start++;
        }
        if (start < text.Length || lines.Count == 0) lines.Add(text[start..]);
    }
}

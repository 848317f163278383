using System.Collections.Generic;

namespace Game.Levels;

/// <summary>What a content check found: problems make it fail, notes only inform.</summary>
public sealed class ContentReport
{
    public readonly List<string> problems = new();
    public readonly List<string> notes = new();
    public int mainLevels, zombieLevels, templates;

    public bool ok => problems.Count == 0;

    public string Summary() => ok
        ? $"content ok: {mainLevels} main levels, {zombieLevels} zombie levels, {templates} templates"
        : $"content has {problems.Count} problem{(problems.Count == 1 ? "" : "s")}";
}

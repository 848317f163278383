using System;

namespace Game.Levels;

/// <summary>
/// The first problem found in a level file, with its place. Thrown and caught inside the level
/// loader only, where it turns into one log line and a missing level; it never reaches the game.
/// </summary>
internal sealed class LevelFormatException : Exception
{
    public LevelFormatException(int line, int column, string path, string problem)
        : base(problem)
    {
        this.line = line;
        this.column = column;
        this.path = path;
        this.problem = problem;
    }

    public LevelFormatException(LevelJson at, string problem)
        : this(at.line, at.column, at.path, problem)
    {
    }

    public readonly int line;
    public readonly int column;

    /// <summary>The field's path from the top of the file, empty for the file as a whole.</summary>
    public readonly string path;

    public readonly string problem;

    /// <summary>"levels/Level_2.json:14:9: obstacles[3].size[1]: a size must be from 0.001 to 400, got -2".</summary>
    public string Describe(string file) =>
        path.Length == 0 ? $"{file}:{line}:{column}: {problem}" : $"{file}:{line}:{column}: {path}: {problem}";
}

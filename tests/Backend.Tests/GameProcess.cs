using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading.Tasks;
using TestSupport;
using Xunit;

namespace Backend.Tests;

/// <summary>
/// The real game (fireline.dll, built next to these tests) run as its own process, optionally from
/// a copy of the program folder whose content the test has broken, with a fresh data folder.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>A scratch folder for the data folder, the broken copy and screenshots.</summary>
    public string scratch { get; } = Directory.CreateTempSubdirectory("fireline-fault-").FullName;

    /// <summary>Where fireline.dll runs from: the test folder, or the copy made by <see cref="CopyProgram"/>.</summary>
    public string programFolder { get; private set; } = AppContext.BaseDirectory;

    /// <summary>The content folder the game will read; change it after <see cref="CopyProgram"/>.</summary>
    public string contentFolder => Path.Combine(programFolder, "content");

    /// <summary>The game finds content/ beside its own assembly, so a broken content folder needs a copy of the program.</summary>
    public void CopyProgram()
    {
        string copy = Path.Combine(scratch, "program");
        CopyFolder(AppContext.BaseDirectory, copy);
        programFolder = copy;
    }

    /// <summary>Runs the game to its end and returns what it printed; fails the test if it hangs.</summary>
    public Result Run(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        string program = Path.Combine(programFolder, "fireline.dll");
        Assert.True(File.Exists(program), $"the game should be built next to the tests: {program}");
        using Process game = DotnetChild.Start(program, args, scratch, environment);
        Task<string> stdout = game.StandardOutput.ReadToEndAsync();
        Task<string> stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(Limit))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish within {Limit.TotalSeconds} s: {string.Join(' ', args)}");
        }
        game.WaitForExit();
        return new Result(game.ExitCode, stdout.Result.ReplaceLineEndings("\n"), stderr.Result.ReplaceLineEndings("\n"));
    }

    public Result Run(params string[] args) => Run(null, args);

    public void Dispose()
    {
        try
        {
            Directory.Delete(scratch, recursive: true);
        }
        catch (IOException)
        {
            // A leftover under /tmp is not worth failing a test over.
        }
    }

    /// <summary>What one run printed. <see cref="Describe"/> goes into failure messages.</summary>
    public readonly record struct Result(int exitCode, string stdout, string stderr)
    {
        public string[] errorLines => stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        public string Describe() => $"exit code {exitCode}\n--- stdout\n{stdout}\n--- stderr\n{stderr}";

        /// <summary>Lines of stderr containing <paramref name="text"/>.</summary>
        public int CountErrorLines(string text) => Array.FindAll(errorLines, l => l.Contains(text, StringComparison.Ordinal)).Length;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}

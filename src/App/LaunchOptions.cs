using System.Globalization;

namespace App;

/// <summary>The command line of the game.</summary>
public sealed class LaunchOptions
{
    public const string Usage =
        "usage: fireline [--headless] [--frames N] [--data-dir DIR]\n" +
        "  --headless      run without a window\n" +
        "  --frames N      stop after N frames\n" +
        "  --data-dir DIR  keep progress in DIR instead of the user's data folder";

    public bool headless;
    public bool help;
    public int frames = -1;
    public string? dataDir;

    public static bool TryParse(string[] args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options.headless = true;
                    break;
                case "--help" or "-h":
                    options.help = true;
                    break;
                case "--frames":
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out options.frames))
                    {
                        error = "--frames needs a whole number of frames (0 or more)";
                        return false;
                    }
                    break;
                case "--data-dir":
                    if (i + 1 >= args.Length || args[i + 1].Length == 0)
                    {
                        error = "--data-dir needs a folder";
                        return false;
                    }
                    options.dataDir = args[++i];
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return false;
            }
        }
        return true;
    }
}

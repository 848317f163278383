/*
 * Turns the game's command line into one options object, or into a single line saying what is
 * wrong with it. TryParse walks the arguments once from left to right, storing each switch in its
 * field and taking the values that follow it, with small helpers for level ranges, gun names and
 * window sizes. Only after the walk does it check which options may stand together, so their order
 * on the line does not matter. Fields keep defaults that mean "not given" (null, -1 or 0), and the
 * code that runs the game, the bot or the sound capture reads them from there.
 */
using System;
using System.Globalization;

namespace App;

/// <summary>The command line of the game.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Kept by hand beside the switch in TryParse: a new or changed option has to be edited in
    /// both. The level limit and the gun names are typed out here, while the error messages build
    /// them from MaxLevel and WeaponUnlocks.Order, so a change to either needs this text changed
    /// too. The last line ends without a newline.
    /// </summary>
    public const string Usage =
        "usage: fireline [--headless] [--frames N] [--data-dir DIR] [--window WxH] [--fullscreen]\n" +
        "                [--screenshot FILE] [--stats] [--uncapped] [--ads instant|cards]\n" +
        "                [--smoothing on|off] [--shadows on|off] [--audio-out FILE.wav [--no-limiter]]\n" +
        "                [--autoplay | --autoplay-hostage] [--levels A-B] [--gun NAME] [--scene bonus|sniper]\n" +
        "                [--watch] [--content DIR]\n" +
        "                [--seed N] [--record FILE.flreplay]\n" +
        "       fireline --replay FILE.flreplay [--headless]\n" +
        "       fireline --check-content\n" +
        "       fireline --preview LEVEL FILE.png\n" +
        "       fireline --version | --help\n" +
        "  --headless        run without a window\n" +
        "  --frames N        stop after N frames\n" +
        "  --data-dir DIR    keep progress in DIR instead of the user's data folder\n" +
        "  --window WxH      window size in pixels (default: 90% of the screen's height, or the last run's size)\n" +
        "  --fullscreen      start full screen (F11 toggles)\n" +
        "  --screenshot FILE save the last frame as a PNG (with --frames)\n" +
        "  --stats           overlay frame and stage times, draw calls, objects and allocation;\n" +
        "                    headless, print each stage's median and 99th percentile at exit\n" +
        "  --uncapped        draw as fast as possible, ignoring the game's frame rate\n" +
        "  --smoothing off   draw the 3D scene without smoothed edges for this run (on: with them)\n" +
        "  --shadows off     draw no shadows for this run (on: where the level has them)\n" +
        "  --audio-out FILE.wav  headless: writes the game's mix for the whole run (48 kHz stereo float)\n" +
        "  --no-limiter      with --audio-out: the raw sum, without the master limiter (to measure it)\n" +
        "  --ads instant     every advertisement shows for no time and counts as watched (quick play)\n" +
        "  --autoplay        a bot plays through the pointer; headless it prints a row per level\n" +
        "  --autoplay-hostage  the bot shoots a hostage on purpose: every level must be lost\n" +
        "  --levels A-B      main levels for the bot to play, 1 to 10000 (or one level N; default: the current one)\n" +
        "  --gun NAME        the bot's gun for the whole run: MachineGun, AK47, MiniGun, TankBarrel, Rocket or GreandeLauncher\n" +
        "  --scene bonus     go straight on to the zombie bonus level (--scene sniper: the sniper level)\n" +
        "  --watch           reads a level file again when it is saved and rebuilds the level on screen\n" +
        "  --content DIR     reads the levels from DIR (such as the repository's content) instead of beside the program\n" +
        "  --seed N          seeds every random draw of the run (default: a random seed, printed in the log)\n" +
        "  --record FILE     writes the run (seed, starting progress, input per frame, state hashes) to FILE\n" +
        "  --replay FILE     plays a recorded run back (headless as fast as it goes) and says where it diverges, if it does\n" +
        "  --check-content   checks every level file and template, lists each problem, exits 1 if any\n" +
        "  --preview LEVEL FILE.png  draws a map of a level seen from above (LEVEL: N, zN for a bonus level, or a .json file)\n" +
        "  --version         prints the version and exits\n" +
        "  --help, -h        prints this list and exits";

    /// <summary>The highest main level a bot run may name: some hours of play, far from any overflow.</summary>
    public const int MaxLevel = 10_000;

    public bool headless;
    public bool help;
    public bool version;
    /// <summary>
    /// -1 means no limit. The parser accepts no sign, so only this default is ever negative. 0 is a
    /// real limit: a headless bot run given 0 stops before its first tick.
    /// </summary>
    public int frames = -1;
    public string? dataDir;
    /// <summary>
    /// Used as they stand when --window is absent; windowGiven tells a typed 540x960 from this
    /// default.
    /// </summary>
    public int windowWidth = 540;
    public int windowHeight = 960;
    /// <summary>The size came from --window, not the default.</summary>
    public bool windowGiven;
    public bool fullscreen;
    public string? screenshot;
    /// <summary>Headless: where the run's mix is written.</summary>
    public string? audioOut;
    /// <summary>
    /// AudioCapture reads this inverted, as the mixer's limiting switch, and only when audioOut is
    /// set.
    /// </summary>
    public bool noLimiter;
    public bool stats;
    public bool uncapped;
    public bool instantAds;
    /// <summary>
    /// Three states: null when the option was not given, otherwise the on or off that was asked
    /// for. The same holds for shadows.
    /// </summary>
    public bool? smoothing;
    public bool? shadows;
    public bool autoplay;
    /// <summary>
    /// Set only together with autoplay, so a test of autoplay alone covers both kinds of bot run.
    /// </summary>
    public bool autoplayHostage;
    /// <summary>
    /// Both stay 0 unless --levels is given. The parser lets through nothing below 1, so firstLevel
    /// &gt; 0 is the test for "given"; without it AutoplayRun plays the one level the progress
    /// stands at.
    /// </summary>
    public int firstLevel, lastLevel;
    /// <summary>The gun the bot holds for the whole run; none: the one the progress has selected.</summary>
    public Game.Core.WeaponType? gun;
    public bool checkContent;
    /// <summary>Level files are read again when saved, and the level on screen is rebuilt.</summary>
    public bool watch;
    /// <summary>The content folder to read levels from instead of the one beside the program.</summary>
    public string? contentDir;
    /// <summary>A playable scene to go on to once the main game is up, instead of playing it.</summary>
    public Game.Core.SceneIndex? scene;
    /// <summary>
    /// Set together with previewFile by --preview, so a non-null value here means the other is
    /// there too.
    /// </summary>
    public string? previewLevel;
    /// <summary>The seed of every random draw; none: one is picked and logged.</summary>
    public int? seed;
    /// <summary>Where the run is recorded.</summary>
    public string? record;
    /// <summary>A recorded run to play back.</summary>
    public string? replay;
    public string? previewFile;

    /// <summary>
    /// Returns false at the first problem found, with error holding one line for the user; on
    /// success error is empty. The options object is never null, but after a failure it may hold
    /// part of the line and should not be used. A switch given twice is no error: for options with
    /// a value the last one wins.
    /// </summary>
    public static bool TryParse(string[] args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        // The index also moves inside the cases: each value is taken with ++i, so the loop's own
        // step then lands on the next option.
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Matches whole strings and minds the case, so "--Stats" falls through to the unknown
            // option.
            switch (arg)
            {
                case "--headless":
                    options.headless = true;
                    break;
                case "--help" or "-h":
                    // Only sets the flag and reads on, so a mistake elsewhere on the line is still
                    // reported as an error.
                    options.help = true;
                    break;
                case "--version":
                    options.version = true;
                    break;
                case "--frames":
                    // The length test must come first: it keeps args[++i] from reading past the
                    // end when the option is the last word. NumberStyles.None allows digits only,
                    // so "-1", "+5" and " 5" are refused, as is a number too large for an int.
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out options.frames))
                    {
                        error = "--frames needs a whole number of frames (0 or more)";
                        return false;
                    }
                    break;
                case "--data-dir":
                    // Looks at the next argument without moving on; the index advances only once
                    // the value is accepted. An empty string, such as a quoted unset shell
                    // variable gives, counts as missing.
                    if (i + 1 >= args.Length || args[i + 1].Length == 0)
                    {
                        error = "--data-dir needs a folder";
                        return false;
                    }
                    options.dataDir = args[++i];
                    break;
                case "--window":
                    if (i + 1 >= args.Length || !TryParseSize(args[++i], out options.windowWidth, out options.windowHeight))
                    {
                        error = "--window needs a size such as 540x960 (each side at least 90 pixels)";
                        return false;
                    }
                    options.windowGiven = true;
                    break;
                case "--fullscreen":
                    options.fullscreen = true;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Length || args[i + 1].Length == 0)
                    {
                        error = "--screenshot needs a file name";
                        return false;
                    }
                    options.screenshot = args[++i];
                    break;
                case "--audio-out":
                    if (i + 1 >= args.Length || args[i + 1].Length == 0)
                    {
                        error = "--audio-out needs a file name";
                        return false;
                    }
                    options.audioOut = args[++i];
                    break;
                case "--no-limiter":
                    options.noLimiter = true;
                    break;
                case "--stats":
                    options.stats = true;
                    break;
                case "--ads":
                    if (i + 1 >= args.Length || (args[i + 1] != "instant" && args[i + 1] != "cards"))
                    {
                        error = "--ads needs 'instant' or 'cards'";
                        return false;
                    }
                    // The test above left only two words, so anything but "instant" is "cards".
                    // Assigning both ways lets a later --ads cards undo an earlier --ads instant.
                    options.instantAds = args[++i] == "instant";
                    break;
                case "--smoothing" or "--shadows":
                    if (i + 1 >= args.Length || (args[i + 1] != "on" && args[i + 1] != "off"))
                    {
                        error = $"{arg} needs 'on' or 'off'";
                        return false;
                    }
                    // The two options share this case, and arg tells which field gets the value.
                    // Just one branch runs, so the value is consumed once.
                    if (arg == "--smoothing") options.smoothing = args[++i] == "on";
                    else options.shadows = args[++i] == "on";
                    break;
                case "--uncapped":
                    options.uncapped = true;
                    break;
                case "--autoplay":
                    options.autoplay = true;
                    break;
                case "--autoplay-hostage":
                    // Turns on the plain bot switch as well, which the checks after the loop rely
                    // on. A later --autoplay does not clear the hostage mode.
                    options.autoplay = options.autoplayHostage = true;
                    break;
                case "--levels":
                    if (i + 1 >= args.Length || !TryParseRange(args[++i], out options.firstLevel, out options.lastLevel))
                    {
                        error = $"--levels needs main level numbers such as 1-12 or 3 (from 1 to {MaxLevel}, first not above last)";
                        return false;
                    }
                    break;
                case "--gun":
                    // Parsed into a local because the field is nullable and cannot be passed as an
                    // out argument of the plain enum type; --seed does the same.
                    if (i + 1 >= args.Length || !TryParseGun(args[++i], out var gun))
                    {
                        error = "--gun needs one of " + string.Join(", ", Game.Core.WeaponUnlocks.Order);
                        return false;
                    }
                    options.gun = gun;
                    break;
                case "--scene":
                    if (i + 1 >= args.Length || (args[i + 1] != "bonus" && args[i + 1] != "sniper"))
                    {
                        error = "--scene needs 'bonus' or 'sniper'";
                        return false;
                    }
                    options.scene = args[++i] == "bonus" ? Game.Core.SceneIndex.BonusLevel_Zombie : Game.Core.SceneIndex.MiniGame_Sniper;
                    break;
                case "--check-content":
                    options.checkContent = true;
                    break;
                case "--watch":
                    options.watch = true;
                    break;
                case "--content":
                    // The folder is looked for while parsing, so a mistyped path fails here
                    // instead of when levels are read. A missing or empty name also counts as not
                    // existing.
                    if (i + 1 >= args.Length || !System.IO.Directory.Exists(args[i + 1]))
                    {
                        error = "--content needs a folder that exists (one holding levels/)";
                        return false;
                    }
                    // Made absolute against the folder the program was started in, so a later
                    // change of working folder cannot redirect it.
                    options.contentDir = System.IO.Path.GetFullPath(args[++i]);
                    break;
                case "--seed":
                    // A leading sign is allowed, unlike in the other numbers, so -7 is a valid
                    // seed. 0 is one too, since "not given" is null.
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed needs a whole number (a 32-bit integer)";
                        return false;
                    }
                    options.seed = seed;
                    break;
                case "--record" or "--replay":
                    if (i + 1 >= args.Length || args[i + 1].Length == 0)
                    {
                        error = $"{arg} needs a file name";
                        return false;
                    }
                    if (arg == "--record") options.record = args[++i];
                    else options.replay = args[++i];
                    break;
                case "--preview":
                    // Takes two values, hence i + 2: with three arguments in all, --preview must
                    // be the first. Only the picture's extension is checked, in either case;
                    // whether the level exists is not looked at here.
                    if (i + 2 >= args.Length || args[i + 1].Length == 0 || !args[i + 2].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = "--preview needs a level (N, zN or a .json file) and a .png file to write";
                        return false;
                    }
                    options.previewLevel = args[++i];
                    options.previewFile = args[++i];
                    break;
                default:
                    // Also reached by a stray value: in "--frames 10 20" the 20 is read as an
                    // option and refused.
                    error = $"unknown option '{arg}'";
                    return false;
            }
        }
        // From here on the options are checked against each other. This has to wait for the end of
        // the loop, or "--levels 1-3 --autoplay" would be refused while the reverse order passed.
        if (options.firstLevel > 0 && !options.autoplay)
        {
            error = "--levels is for the bot: add --autoplay";
            return false;
        }
        if (options.gun != null && !options.autoplay)
        {
            error = "--gun is for the bot: add --autoplay";
            return false;
        }
        // Counts how many of the three modes were asked for; --check-content with --autoplay makes
        // 2 and is refused, while none or one passes.
        if ((options.checkContent ? 1 : 0) + (options.previewLevel != null ? 1 : 0) + (options.autoplay ? 1 : 0) > 1)
        {
            error = "--check-content, --preview and --autoplay each run on their own";
            return false;
        }
        // --levels and --gun need no mention: each requires --autoplay by the checks above, and
        // that is refused here.
        if (options.replay != null && (options.record != null || options.seed != null || options.autoplay || options.scene != null || options.checkContent || options.previewLevel != null))
        {
            error = "--replay plays the run the file holds: its seed, progress and bot come from the file";
            return false;
        }
        if (options.audioOut != null && !options.headless)
        {
            error = "--audio-out needs --headless: a window plays its sound instead";
            return false;
        }
        if (options.noLimiter && options.audioOut == null)
        {
            error = "--no-limiter needs --audio-out";
            return false;
        }
        // Below 1 covers both the -1 of a missing --frames and an explicit 0, neither of which has
        // a last frame to save.
        if (options.screenshot != null && options.frames < 1)
        {
            error = "--screenshot needs --frames N (1 or more): the last of those frames is saved";
            return false;
        }
        return true;
    }

    /// <summary>"A-B" or "N": main level numbers from 1 to <see cref="MaxLevel"/>, the first not above the last.</summary>
    private static bool TryParseRange(string text, out int first, out int last)
    {
        // Both are set up front because the && below may skip the second parse, leaving last at 0.
        first = last = 0;
        // Splits at the first dash. "1-12" gives a dash at 1 and the numbers 1 and 12; "-5" and
        // "5-" fail on their empty half, and "1-2-3" fails because "2-3" is not a number.
        int dash = text.IndexOf('-');
        bool ok = dash < 0
            ? int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out first)
            : int.TryParse(text.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out first)
              && int.TryParse(text.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out last);
        // A single number is a range of one level: "3" becomes 3 to 3.
        if (dash < 0) last = first;
        // Testing first >= 1 and last >= first also keeps last at 1 or more. "12-1" and "0-3" are
        // refused, and so is a last level above the limit.
        return ok && first >= 1 && last >= first && last <= MaxLevel;
    }

    /// <summary>A gun of the main game by its exact name; numbers and the sniper rifle are refused.</summary>
    private static bool TryParseGun(string text, out Game.Core.WeaponType gun)
    {
        // Compares names instead of using Enum.TryParse, which would also accept numbers and
        // members outside this list. The --gun error prints the same list, so the message and the
        // test agree.
        foreach (var type in Game.Core.WeaponUnlocks.Order)
            if (text == type.ToString())
            {
                gun = type;
                return true;
            }
        gun = default;
        return false;
    }

    /// <summary>
    /// Reads "WxH" with a small x, in digits only, each side 90 or more. "540x960" splits at 3 into
    /// 540 and 960; "540x960x2" fails because "960x2" is not a number.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOf('x');
        // Above 0, not merely found: an x in first place would leave no width. On failure the
        // outputs may hold a half-read size, which the caller drops by returning its error.
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= 90 && height >= 90;
    }
}

/*
 * Checks the choice of the first window's size and place without opening a window. The theory
 * feeds rows of asked size, remembered window and monitors to WindowPlacement.Choose and compares
 * the returned tuple exactly, so rounding counts too. A null x and y in the result leave the place
 * to the system.
 */
using Engine.Raylib;
using Xunit;

namespace Backend.Tests;

public sealed class WindowPlacementTests
{
    private static readonly WindowRect Hd = new(0, 0, 1920, 1080);
    private static readonly WindowRect Sxga = new(0, 0, 1280, 1024);
    // A second monitor to the right of the first, larger and higher.
    private static readonly WindowRect Right = new(1920, -200, 2560, 1440);
    /// <summary>
    /// Expected back only when the monitor list is empty; with a monitor known, the size is fitted,
    /// asked or remembered.
    /// </summary>
    private static readonly (int, int) Default = (540, 960);

    /// <summary>
    /// Worked for the first row: 90 % of 1080 is 972, 972 * 9 / 16 is 546.75 and gives 547, and the
    /// leftover space halves to 686 and 54. Size and place are judged separately: a broken size
    /// keeps its place at (100, 80), while a lost place keeps its size and is centred. A window at
    /// x -390 and 400 wide shows only 10 pixels, which is too few to keep it.
    /// </summary>
    public static TheoryData<string, (int, int)?, WindowRect?, WindowRect[], (int, int, int?, int?)> Cases => new()
    {
        // what, asked size, remembered window, monitors, expected width, height, x, y
        { "fitted to 90 % of a 1080 screen at 9:16, centred", null, null, [Hd], (547, 972, 686, 54) },
        { "fitted to a 1024 screen", null, null, [Sxga], (518, 921, 381, 51) },
        { "a narrow screen limits by its width", null, null, [new(0, 0, 600, 1920)], (540, 960, 30, 480) },
        { "an asked size wins over fitting", (540, 960), null, [Hd], (540, 960, 690, 60) },
        { "the last run's window comes back", null, new(100, 80, 400, 711), [Hd], (400, 711, 100, 80) },
        { "on the second monitor too", null, new(2500, -100, 600, 1000), [Hd, Right], (600, 1000, 2500, -100) },
        { "a place off every monitor is dropped, the size kept", null, new(5000, 40, 400, 711), [Hd], (400, 711, 760, 184) },
        { "a monitor unplugged: back on the one it opens on", null, new(2500, -100, 600, 1000), [Hd], (600, 1000, 660, 40) },
        { "a title bar above the screen cannot be grabbed", null, new(100, -30, 400, 711), [Hd], (400, 711, 760, 184) },
        { "only the far edge on screen is not enough", null, new(-390, 80, 400, 711), [Hd], (400, 711, 760, 184) },
        { "too big for the smaller screen now: fitted again", null, new(100, 0, 1000, 1800), [Hd], (547, 972, 686, 54) },
        { "a broken remembered size is fitted", null, new(100, 80, 0, -5), [Hd], (547, 972, 100, 80) },
        { "an asked size beyond the screen is bounded by it", (32767, 32767), null, [Sxga], (1280, 1024, 0, 0) },
        { "only the side that does not fit is bounded", (540, 99999), null, [Hd], (540, 1080, 690, 0) },
        { "an asked size keeps the remembered place", (540, 960), new(200, 30, 400, 711), [Hd], (540, 960, 200, 30) },
        { "no monitor known: the default, placed by the system", null, null, [], (540, 960, null, null) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_window_fits_the_screen_and_comes_back_where_it_was(
        string what, (int, int)? asked, WindowRect? remembered, WindowRect[] monitors, (int, int, int?, int?) expected)
    {
        Assert.True(expected == WindowPlacement.Choose(asked, remembered, monitors, 0, Default),
            $"{what}: {WindowPlacement.Choose(asked, remembered, monitors, 0, Default)}, expected {expected}");
    }
}

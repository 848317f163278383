/*
 * Feeds hand-made MenuInput values to HostMenu.Update and checks the action returned, the page,
 * the focused row and the text the rows show. Press sends keys and Click sends a pointer press.
 * Both go through the shared pointer field, so the position of an earlier Click is still reported
 * by a later Press. The menu reads and writes PlayerOptions, which are static, so the constructor
 * opens the settings on a fresh folder before each test and the class joins the ProcessWideState
 * collection. Within a test the steps depend on the page and focus left by the step before.
 */
using System;
using System.IO;
using Engine.Platform;
using Engine.Raylib;
using TestSupport;
using Xunit;
using SVector2 = System.Numerics.Vector2;

namespace Backend.Tests;

/// <summary>The pause and options menu driven as keys and clicks would, without a window.</summary>
[Collection(ProcessWideState.Name)]
public sealed class HostMenuTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("fireline-menu-").FullName;
    private readonly HostMenu menu = new();
    /// <summary>
    /// Starts away from the menu so that hovering plays no part until a test moves it. It keeps its
    /// value between calls.
    /// </summary>
    private SVector2 pointer = new(-100, -100);

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts from a settings file that does
    /// not exist yet and sees the default options.
    /// </summary>
    public HostMenuTests() => Settings.Open(new SettingsStore(Path.Combine(folder, "settings.json")));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// One Update with the click flag off and the pointer where it was last put. With no arguments
    /// it is a frame in which only hovering can act.
    /// </summary>
    private HostMenuAction Press(bool up = false, bool down = false, bool left = false, bool right = false, bool submit = false, bool back = false) =>
        menu.Update(new MenuInput(pointer, false, up, down, left, right, submit, back));

    /// <summary>
    /// Leaves the pointer on the clicked spot, so a test that goes on with keys may have to move it
    /// away first.
    /// </summary>
    private HostMenuAction Click(float x, float y)
    {
        pointer = new SVector2(x, y);
        return menu.Update(new MenuInput(pointer, true, false, false, false, false, false, false));
    }

    private static (float x, float y) Centre(System.Drawing.RectangleF r) => (r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Searches the rows of the page now showing, by exact label, and gives -1 if there is none. An
    /// index is good only while that page stays open.
    /// </summary>
    private int Row(string label) => Array.FindIndex(menu.rows, r => r.label == label);

    [Fact]
    public void Keys_move_the_focus_round_each_page_and_Esc_backs_out_page_by_page()
    {
        menu.OpenPause();
        // A mouse resting over a row as the menu opens does not take the focus from the keys.
        var (x, y) = Centre(menu.RowRect(1));
        pointer = new SVector2(x, y);
        // Up from the first row wraps to the last, QUIT. Had the pointer on row 1 taken the focus,
        // up would have led to row 0 instead.
        Assert.Equal(HostMenuAction.None, Press(up: true));
        Assert.Equal("QUIT", menu.rows[menu.focus].label);
        Press(down: true);
        Press(down: true);
        Assert.Equal("OPTIONS", menu.rows[menu.focus].label);
        Press(submit: true);
        // A page opened from another starts on its first row, so the next up wraps to BACK at the
        // end.
        Assert.Equal((HostMenuPage.Options, 0), (menu.page, menu.focus));
        Press(up: true);
        Assert.Equal("BACK", menu.rows[menu.focus].label);

        Assert.Equal(HostMenuAction.None, Press(up: true));
        Assert.Equal("RESET PROGRESS", menu.rows[menu.focus].label);
        Press(submit: true);
        Assert.Equal(HostMenuPage.ConfirmReset, menu.page);
        Assert.Equal(HostMenuAction.None, Press(back: true));
        // Going back puts the focus on the row that opened the page just left, not on the first
        // row.
        Assert.Equal((HostMenuPage.Options, "RESET PROGRESS"), (menu.page, menu.rows[menu.focus].label));
        Assert.Equal(HostMenuAction.None, Press(back: true));
        Assert.Equal((HostMenuPage.Pause, "OPTIONS"), (menu.page, menu.rows[menu.focus].label));
        Assert.Equal(HostMenuAction.Resume, Press(back: true));

        // From the start panel's gear the options are the first page: back leaves the menu.
        menu.OpenOptions(fromGame: true);
        Assert.Equal(HostMenuAction.Resume, Press(back: true));
    }

    // The menu clicks as the game's buttons do: on a press that answers, not on moving the focus
    // or on a press that changes nothing (a slider at its end, the label of a slider row).
    [Fact]
    public void The_menu_clicks_on_presses_that_answer_and_only_on_those()
    {
        menu.OpenPause();
        var (x, y) = Centre(menu.RowRect(Row("OPTIONS")));
        // The cases run in order on one menu, each from the state the last one left. The position
        // of OPTIONS is taken now, while the pause page shows. The lambdas ask for their
        // rectangles only when called, by which time the options page is open.
        var cases = new (string what, Func<HostMenuAction> press, bool clicks)[]
        {
            ("a key moving the focus", () => Press(down: true), false),
            ("the options button", () => Click(x, y), true),
            ("a step of the master volume", () => Press(right: true), false), // already at 100 %
            ("a step down of it", () => Press(left: true), true),
            ("the label of a slider row", () => Click(Centre(menu.RowRect(0)).x - 300, Centre(menu.RowRect(0)).y), false),
            ("Enter on a switch", () => { Press(down: true); Press(down: true); Press(down: true); Press(down: true); return Press(submit: true); }, true),
            ("Esc back to the pause page", () => Press(back: true), true),
            ("a pointer resting on nothing", () => Click(5, 5), false),
        };
        foreach (var (what, press, clicks) in cases)
        {
            // The action returned is not looked at. What counts is menu.pressed after the last
            // Update, so in the switch case the four moves down do not matter, only the Enter
            // after them.
            press();
            Assert.True(menu.pressed == clicks, $"{what}: expected {(clicks ? "a click" : "no click")}");
        }
    }

    [Fact]
    public void Sliders_step_by_key_and_by_their_buttons_and_stop_at_the_ends()
    {
        menu.OpenOptions(fromGame: false);
        Assert.Equal(HostMenuAction.Changed, Press(left: true));
        // One step of a volume is a tenth: from the default 100% down to 90%.
        Assert.Equal((0.9f, "90%"), (PlayerOptions.masterVolume.Read(), menu.rows[0].valueText));

        int look = Row("LOOK SPEED");
        Assert.Equal(HostMenuAction.Changed, Click(menu.PlusRect(look).X + 10, menu.PlusRect(look).Y + 10));
        Assert.Equal((look, 1.25f, "1.25x"), (menu.focus, PlayerOptions.lookSensitivity.Read(), menu.rows[look].valueText));
        var (minusX, minusY) = Centre(menu.MinusRect(look));
        // A step is 0.25, so the clicks give 1.00, 0.75, 0.50 and 0.25, and the fifth finds the
        // slider at its lower end and leaves it there.
        for (int i = 0; i < 5; i++) Click(minusX, minusY);
        Assert.Equal((0.25f, "0.25x"), (PlayerOptions.lookSensitivity.Read(), menu.rows[look].valueText));
        Assert.Equal(HostMenuAction.None, Click(minusX, minusY));
        // The label part of a slider row changes nothing.
        Assert.Equal(HostMenuAction.None, Click(menu.RowRect(look).X + 20, minusY));
        Assert.Equal(0.25f, PlayerOptions.lookSensitivity.Read());

        // A value between steps (edited by hand) steps to its neighbour on the grid.
        PlayerOptions.effectsVolume.Write(0.73f);
        // The last click left the pointer on the look speed row. It is moved off so that only the
        // keys decide the focus.
        pointer = new SVector2(-100, -100);
        Press(up: true);
        Press(up: true);
        Assert.Equal("EFFECTS VOLUME", menu.rows[menu.focus].label);
        // From 0.73 a step up gives 0.8, not 0.83, and a step down gives 0.7, not 0.63. From 0.7,
        // which is on the grid, the next step down is a whole one, to 0.6.
        Press(right: true);
        Assert.Equal("80%", menu.rows[menu.focus].valueText);
        PlayerOptions.effectsVolume.Write(0.73f);
        Press(left: true);
        Assert.Equal("70%", menu.rows[menu.focus].valueText);
        Press(left: true);
        Assert.Equal("60%", menu.rows[menu.focus].valueText);
    }

    [Fact]
    public void Choices_change_with_a_click_Enter_or_the_arrows_and_show_what_is_stored()
    {
        menu.OpenOptions(fromGame: false);
        // These indices hold for the whole test because it never leaves the options page.
        int invert = Row("INVERT LOOK"), window = Row("WINDOW"), quality = Row("QUALITY");
        Assert.Equal(("OFF", "WINDOWED", "HIGH"), (menu.rows[invert].valueText, menu.rows[window].valueText, menu.rows[quality].valueText));

        var (x, y) = Centre(menu.ValueRect(invert));
        Assert.Equal(HostMenuAction.Changed, Click(x, y));
        Assert.True(PlayerOptions.invertLook.ReadSwitch());
        Assert.Equal("ON", menu.rows[invert].valueText);

        (x, y) = Centre(menu.RowRect(window));
        pointer = new SVector2(x, y);
        Press(); // hovering focuses
        Assert.Equal(HostMenuAction.Changed, Press(submit: true));
        Assert.Equal("FULL SCREEN", menu.rows[window].valueText);
        Assert.True(PlayerOptions.fullScreen.ReadSwitch());

        // The pointer still rests on the window row, but as it has not moved it does not pull the
        // focus back from the keys.
        Press(down: true);
        Press(down: true);
        Assert.Equal(HostMenuAction.Changed, Press(left: true));
        Assert.Equal((GraphicsQuality.Low, "LOW"), ((GraphicsQuality)PlayerOptions.quality.Read(), menu.rows[quality].valueText));

        // Changed behind the menu's back (F11), the row follows the store.
        PlayerOptions.fullScreen.Write(false);
        // No Update comes between the write and this check, so the row's text must follow the
        // store by itself.
        Assert.Equal("WINDOWED", menu.rows[window].valueText);
    }

    [Fact]
    public void Reset_is_asked_for_only_once_confirmed_and_cancel_is_the_default()
    {
        menu.OpenOptions(fromGame: false);
        var (x, y) = Centre(menu.RowRect(Row("RESET PROGRESS")));
        Assert.Equal(HostMenuAction.None, Click(x, y));
        // The question opens on CANCEL, so a second Enter pressed in haste resets nothing.
        Assert.Equal((HostMenuPage.ConfirmReset, "CANCEL"), (menu.page, menu.rows[menu.focus].label));
        Assert.Equal(HostMenuAction.None, Press(submit: true));
        Assert.Equal(HostMenuPage.Options, menu.page);

        // Cancelling put the focus back on RESET PROGRESS, so Enter asks again. On the question
        // page the right arrow then moves from CANCEL to RESET.
        Press(submit: true);
        Assert.Equal(HostMenuPage.ConfirmReset, menu.page);
        Press(right: true);
        Assert.Equal(HostMenuAction.ResetProgress, Press(submit: true));

        menu.OpenOptions(fromGame: false);
        Click(x, y);
        // Looked up after the click, when the rows are those of the question page. The position
        // used for that click could be reused because the options page is laid out as before.
        var (rx, ry) = Centre(menu.RowRect(Row("RESET")));
        Assert.Equal(HostMenuAction.ResetProgress, Click(rx, ry));
    }

    [Fact]
    public void The_stored_volume_shows_as_stored_whatever_the_sound_device()
    {
        PlayerOptions.masterVolume.Write(0.7f);
        menu.OpenOptions(fromGame: true);
        Assert.Equal("70%", menu.rows[0].valueText);
    }
}

using System.Drawing;
using Engine.Platform;
using SVector2 = System.Numerics.Vector2;

namespace Engine.Raylib;

/// <summary>
/// What the host's menu does, apart from drawing it: its pages (pause, options, the reset
/// confirmation), their rows and where they sit on the 1080 x 1920 canvas, the focused row, and
/// what each click or key does. Options are read and written through <see cref="PlayerOptions"/>,
/// so every row shows the stored value whatever the devices did with it.
/// </summary>
internal sealed class HostMenu
{
    public static readonly RectangleF pausePanel = new(190, 620, 700, 680);
    public static readonly RectangleF optionsPanel = new(40, 110, 1000, 1620);
    public static readonly RectangleF confirmPanel = new(110, 640, 860, 640);

    private const float OptionsTop = 310, OptionsRowHeight = 108, OptionsPitch = 124;
    private const float ControlLeft = 580, ControlRight = 1000, StepWidth = 110;

    private readonly HostMenuRow[] pauseRows =
    [
        HostMenuRow.Button("RESUME", HostMenuAction.Resume),
        HostMenuRow.Button("OPTIONS", HostMenuAction.OpenOptions),
        HostMenuRow.Button("QUIT", HostMenuAction.Quit),
    ];

    private readonly HostMenuRow[] optionRows =
    [
        HostMenuRow.Slider("MASTER VOLUME", PlayerOptions.masterVolume, 10, percent: true),
        HostMenuRow.Slider("EFFECTS VOLUME", PlayerOptions.effectsVolume, 10, percent: true),
        HostMenuRow.Slider("MUSIC VOLUME", PlayerOptions.musicVolume, 10, percent: true),
        HostMenuRow.Slider("LOOK SPEED", PlayerOptions.lookSensitivity, 4, percent: false),
        HostMenuRow.Choice("INVERT LOOK", PlayerOptions.invertLook, "OFF", "ON"),
        HostMenuRow.Choice("WINDOW", PlayerOptions.fullScreen, "WINDOWED", "FULL SCREEN"),
        HostMenuRow.Choice("VSYNC", PlayerOptions.vsync, "OFF", "ON"),
        HostMenuRow.Choice("QUALITY", PlayerOptions.quality, "LOW", "HIGH"),
        HostMenuRow.Button("PRIVACY", HostMenuAction.Privacy),
        HostMenuRow.Button("RESET PROGRESS", HostMenuAction.AskReset),
        HostMenuRow.Button("BACK", HostMenuAction.Back),
    ];

    // Cancel first: it is where the focus lands, so a stray Enter keeps the progress.
    private readonly HostMenuRow[] confirmRows =
    [
        HostMenuRow.Button("CANCEL", HostMenuAction.Back),
        HostMenuRow.Button("RESET", HostMenuAction.ResetProgress),
    ];

    private SVector2 lastPointer = new(float.NaN, float.NaN);
    private bool optionsFromGame;

    public HostMenuPage page { get; private set; }

    public int focus { get; private set; }

    /// <summary>Whether the last frame's input pressed something that answered (a button, a value, a page): the menu clicks then.</summary>
    public bool pressed { get; private set; }

    public HostMenuRow[] rows => RowsOf(page);

    /// <summary>The pause menu, focus on resume.</summary>
    public void OpenPause() => Show(HostMenuPage.Pause, 0);

    /// <summary>
    /// The options page. Opened from the game (the start panel's gear), going back leaves the
    /// menu; opened from the pause menu, it goes back there.
    /// </summary>
    public void OpenOptions(bool fromGame)
    {
        optionsFromGame = fromGame;
        Show(HostMenuPage.Options, 0);
    }

    /// <summary>One frame of input; returns what the host must do.</summary>
    public HostMenuAction Update(in MenuInput input)
    {
        var before = page;
        var result = Respond(input);
        pressed = (result != HostMenuAction.None || page != before) && (input.click || input.submit || input.back || input.left || input.right);
        return result;
    }

    private HostMenuAction Respond(in MenuInput input)
    {
        var result = HostMenuAction.None;
        var rowsNow = rows;
        // Hovering moves the focus, but only when the pointer moves: a resting mouse must not fight the keys.
        // The first frame of a page only notes where the pointer rests.
        bool moved = input.pointer != lastPointer && !float.IsNaN(lastPointer.X);
        lastPointer = input.pointer;
        int under = RowAt(input.pointer);
        if (moved && under >= 0) focus = under;

        if (input.back) return Do(HostMenuAction.Back);
        if (input.click && under >= 0)
        {
            focus = under;
            result = Click(rowsNow[under], under, input.pointer);
        }
        else if (input.up || input.down)
        {
            focus = (focus + (input.down ? 1 : -1) + rowsNow.Length) % rowsNow.Length;
        }
        else if (input.left || input.right)
        {
            int direction = input.right ? 1 : -1;
            if (page == HostMenuPage.ConfirmReset) focus = (focus + direction + rowsNow.Length) % rowsNow.Length;
            else if (rowsNow[focus].Step(direction)) result = HostMenuAction.Changed;
        }
        else if (input.submit)
        {
            var row = rowsNow[focus];
            if (row.kind == HostMenuRowKind.Button) result = Do(row.press);
            else if (row.kind == HostMenuRowKind.Choice && row.Step(1)) result = HostMenuAction.Changed;
        }
        return result;
    }

    /// <summary>Where row <paramref name="index"/> of the current page sits.</summary>
    public RectangleF RowRect(int index) => page switch
    {
        HostMenuPage.Pause => new RectangleF(290, 780 + 150 * index, 500, 120),
        HostMenuPage.ConfirmReset => new RectangleF(160 + 400 * index, 1110, 360, 120),
        _ => new RectangleF(80, OptionsTop + OptionsPitch * index, 920, OptionsRowHeight),
    };

    /// <summary>The part of an option row that shows and changes the value.</summary>
    public RectangleF ValueRect(int index)
    {
        var r = RowRect(index);
        return new RectangleF(ControlLeft, r.Y, ControlRight - ControlLeft, r.Height);
    }

    public RectangleF MinusRect(int index)
    {
        var r = RowRect(index);
        return new RectangleF(ControlLeft, r.Y, StepWidth, r.Height);
    }

    public RectangleF PlusRect(int index)
    {
        var r = RowRect(index);
        return new RectangleF(ControlRight - StepWidth, r.Y, StepWidth, r.Height);
    }

    private HostMenuAction Click(HostMenuRow row, int index, SVector2 at)
    {
        switch (row.kind)
        {
            case HostMenuRowKind.Button:
                return Do(row.press);
            case HostMenuRowKind.Slider:
                int direction = MinusRect(index).Contains(at.X, at.Y) ? -1 : PlusRect(index).Contains(at.X, at.Y) ? 1 : 0;
                return direction != 0 && row.Step(direction) ? HostMenuAction.Changed : HostMenuAction.None;
            default:
                return row.Step(1) ? HostMenuAction.Changed : HostMenuAction.None;
        }
    }

    /// <summary>Carries out the moves between pages; passes the rest on to the host.</summary>
    private HostMenuAction Do(HostMenuAction action)
    {
        switch (action)
        {
            case HostMenuAction.OpenOptions:
                OpenOptions(fromGame: false);
                return HostMenuAction.None;
            case HostMenuAction.AskReset:
                Show(HostMenuPage.ConfirmReset, 0);
                return HostMenuAction.None;
            case HostMenuAction.Back:
                return Back();
            default:
                return action;
        }
    }

    private HostMenuAction Back()
    {
        switch (page)
        {
            case HostMenuPage.ConfirmReset:
                Show(HostMenuPage.Options, IndexOf(optionRows, HostMenuAction.AskReset));
                return HostMenuAction.None;
            case HostMenuPage.Options when !optionsFromGame:
                Show(HostMenuPage.Pause, IndexOf(pauseRows, HostMenuAction.OpenOptions));
                return HostMenuAction.None;
            default:
                return HostMenuAction.Resume;
        }
    }

    private void Show(HostMenuPage next, int focusRow)
    {
        page = next;
        focus = focusRow;
        lastPointer = new SVector2(float.NaN, float.NaN);
    }

    private int RowAt(SVector2 at)
    {
        var rowsNow = rows;
        for (int i = 0; i < rowsNow.Length; i++)
            if (RowRect(i).Contains(at.X, at.Y)) return i;
        return -1;
    }

    private HostMenuRow[] RowsOf(HostMenuPage p) => p switch
    {
        HostMenuPage.Pause => pauseRows,
        HostMenuPage.ConfirmReset => confirmRows,
        _ => optionRows,
    };

    private static int IndexOf(HostMenuRow[] list, HostMenuAction press)
    {
        for (int i = 0; i < list.Length; i++)
            if (list[i].press == press && list[i].kind == HostMenuRowKind.Button) return i;
        return 0;
    }
}

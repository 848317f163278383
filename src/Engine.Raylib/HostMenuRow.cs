using System;
using System.Globalization;
using Engine.Platform;

namespace Engine.Raylib;

/// <summary>One row of the host's menu: a button, or an option with the text of its stored value.</summary>
internal sealed class HostMenuRow
{
    private float shown = float.NaN;
    private string text = "";

    private HostMenuRow(HostMenuRowKind kind, string label)
    {
        this.kind = kind;
        this.label = label;
    }

    public HostMenuRowKind kind { get; }

    public string label { get; }

    public HostMenuAction press { get; private init; }

    public FloatSetting? slider { get; private init; }

    /// <summary>Slider steps per unit of the value (10: steps of 0.1), so each step lands on a round value.</summary>
    public int stepsPerUnit { get; private init; }

    /// <summary>Shows the slider as a percentage rather than as a multiplier.</summary>
    public bool percent { get; private init; }

    public IntSetting? choice { get; private init; }

    public string[] items { get; private init; } = [];

    public static HostMenuRow Button(string label, HostMenuAction press) => new(HostMenuRowKind.Button, label) { press = press };

    public static HostMenuRow Slider(string label, FloatSetting setting, int stepsPerUnit, bool percent) =>
        new(HostMenuRowKind.Slider, label) { slider = setting, stepsPerUnit = stepsPerUnit, percent = percent };

    public static HostMenuRow Choice(string label, IntSetting setting, params string[] items)
    {
        if (items.Length != setting.max - setting.min + 1) throw new ArgumentException("one item per stored value", nameof(items));
        return new(HostMenuRowKind.Choice, label) { choice = setting, items = items };
    }

    /// <summary>The stored value as the row shows it; remade only when the value changed.</summary>
    public string valueText
    {
        get
        {
            float value = kind switch
            {
                HostMenuRowKind.Slider => slider!.Read(),
                HostMenuRowKind.Choice => choice!.Read(),
                _ => 0f,
            };
            if (kind == HostMenuRowKind.Button || value.Equals(shown)) return text;
            shown = value;
            text = kind == HostMenuRowKind.Choice ? items[(int)value - choice!.min]
                : percent ? MathF.Round(value * 100f).ToString("0", CultureInfo.InvariantCulture) + "%"
                : value.ToString("0.##", CultureInfo.InvariantCulture) + "x";
            return text;
        }
    }

    /// <summary>The next whole step from <paramref name="steps"/>; a value between steps (edited by hand) goes to its neighbour.</summary>
    private static float NextStep(float steps, int direction)
    {
        float nearest = MathF.Round(steps);
        if (MathF.Abs(steps - nearest) < 1e-3f) return nearest + direction;
        return direction > 0 ? MathF.Floor(steps) + 1 : MathF.Ceiling(steps) - 1;
    }

    /// <summary>Moves the option one step (or item) up or down; false when it was already at that end.</summary>
    public bool Step(int direction)
    {
        if (slider != null)
        {
            float before = slider.Read();
            float after = Math.Clamp(NextStep(before * stepsPerUnit, direction) / stepsPerUnit, slider.min, slider.max);
            slider.Write(after);
            return slider.Read() != before;
        }
        if (choice != null)
        {
            // Items wrap round, so one key or click runs through all of them.
            int count = choice.max - choice.min + 1;
            int before = choice.Read();
            int after = choice.min + (((before - choice.min + direction) % count) + count) % count;
            choice.Write(after);
            return choice.Read() != before;
        }
        return false;
    }
}

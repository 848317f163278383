using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Raylib;

/// <summary>Rolling averages for the --stats overlay, and the medians of the runtime's stages.</summary>
internal sealed class FrameStats
{
    // Short enough that the stages fit two lines of a 540-pixel-wide window.
    private static readonly string[] stageLabels =
        ["in", "ui", "scn", "st", "fix", "phy", "upd", "seq", "tw", "late", "3d", "2d", "eof", "del"];

    /// <summary>Stages in the overlay's second line; the rest go to the third.</summary>
    private const int FirstLineStages = 7;

    private readonly StringBuilder text = new();
    private string? formatted;
    private const int Window = 30;
    private double simSum, renderSum, frameSum;
    private long allocSum;
    private int n;
    private int objectsCountdown;

    public double sim, render, frame;
    public long allocatedPerFrame;
    public int objects;

    public void Add(double simMs, double renderMs, double frameMs, long allocated)
    {
        simSum += simMs;
        renderSum += renderMs;
        frameSum += frameMs;
        allocSum += allocated;
        if (++n < Window) return;
        sim = simSum / n;
        render = renderSum / n;
        frame = frameSum / n;
        allocatedPerFrame = allocSum / n;
        simSum = renderSum = frameSum = 0;
        allocSum = 0;
        n = 0;
        formatted = null;
    }

    /// <summary>Counts the live objects now and then; walking the whole tree every frame would skew the figures.</summary>
    public void CountObjects(Runtime runtime)
    {
        if (--objectsCountdown > 0) return;
        objectsCountdown = Window;
        int count = 0;
        var roots = runtime.rootObjects;
        for (int i = 0; i < roots.Count; i++) count += Count(roots[i].transform);
        objects = count;
    }

    private static int Count(Transform t)
    {
        int c = 1;
        var children = t.childList;
        for (int i = 0; i < children.Count; i++) c += Count(children[i]);
        return c;
    }

    /// <summary>
    /// The overlay's three lines: the frame, then the median milliseconds of each stage over the
    /// runtime's window. Rebuilt when the averages move on, not every frame.
    /// </summary>
    public string Format(int drawCalls, FrameTimingWindow stages)
    {
        if (formatted != null) return formatted;
        var inv = CultureInfo.InvariantCulture;
        text.Clear();
        text.Append(inv, $"frame {frame:0.00} ms ({(frame > 0 ? 1000 / frame : 0):0} fps)  draws {drawCalls}  objects {objects}  alloc {allocatedPerFrame} B");
        for (int i = 0; i < FrameTimings.StageCount; i++)
        {
            text.Append(i == 0 || i == FirstLineStages ? '\n' : ' ');
            text.Append(stageLabels[i]).Append(' ').Append(Short(stages.Median((FrameStage)i)));
        }
        return formatted = text.ToString();
    }

    /// <summary>Milliseconds in at most four characters: ".32", "4.10", "12.1".</summary>
    private static string Short(double ms)
    {
        var inv = CultureInfo.InvariantCulture;
        if (ms >= 10) return ms.ToString("0.0", inv);
        if (ms >= 1) return ms.ToString("0.00", inv);
        return ms.ToString(".00", inv);
    }
}

using Engine.Core;
using Engine.Hosting;

namespace Engine.Raylib;

/// <summary>Rolling averages for the --stats overlay.</summary>
internal sealed class FrameStats
{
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

    public string Format(int drawCalls) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"sim {sim:0.00} ms  render {render:0.00} ms  frame {frame:0.00} ms ({(frame > 0 ? 1000 / frame : 0):0} fps)\ndraws {drawCalls}  objects {objects}  alloc {allocatedPerFrame} B/frame");
}

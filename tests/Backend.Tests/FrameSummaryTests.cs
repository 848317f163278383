using System.Text.RegularExpressions;
using Engine.Raylib;
using Xunit;

namespace Backend.Tests;

/// <summary>The --stats summary: the lines scripts read stay as they were; the steady frames leave out each scene's start.</summary>
public sealed class FrameSummaryTests
{
    private static void Frame(FrameSummary summary, double ms, int scenes, RenderWork work = default, int collections = 0)
    {
        summary.Add(ms, 0.5, ms - 3, 20);
        summary.AddPolls(1, 0, 0);
        summary.AddWork(work, collections, scenes, null);
    }

    [Fact]
    public void Frames_in_a_scenes_first_second_are_left_out_and_the_spikes_are_told_by_the_work_they_held()
    {
        var summary = new FrameSummary();
        for (int i = 0; i < summary.warmupFrames; i++) Frame(summary, 10, scenes: 1);
        // A new scene: its loading frame and the rest of its first second are slow, and not counted.
        Frame(summary, 400, scenes: 2);
        for (int i = 0; i < 20; i++) Frame(summary, 30, scenes: 2);
        for (int i = 0; i < 200; i++) Frame(summary, 10, scenes: 2);
        Frame(summary, 25, scenes: 2, new RenderWork { batchMerges = 2, mergedVertices = 900 });
        Frame(summary, 20, scenes: 2, collections: 1);
        Frame(summary, 30, scenes: 2);
        // 400 + 20 x 30 ms: the scene's first second ends as the 10 ms frames begin.
        var text = summary.Format();

        Assert.Matches(new Regex(@"^frames measured 224 \(after 120\): frame ms median 10\.00, p99 \d+\.\d\d; sim ms median 0\.50; render ms median 7\.00; draw calls median 20, max 20$", RegexOptions.Multiline), text);
        Assert.Contains("outside each scene's first second: 203 frames, frame ms median 10.00, p99 20.00 (2.00 x the median)", text);
        Assert.Contains("frames over 1.5 x the median: 3;", text);
        Assert.Contains("with batch merges 1, a shadow map redraw 0, uploads 0, a merge buffer grown 0, a collection 1, none of these 1", text);
        Assert.Contains("batch merges 1 (25.00, 25.00: 2.50 x, 2.50 x the median); a shadow map redraw 0; uploads 0;", text);
        Assert.Contains("\n  #343 30.00 (0.50, 27.00, 2.50)", text);
    }
}

/*
 * Checks that time spent in a frame stage is charged to that stage, and that FrameTimingWindow
 * holds and ranks the right frames. For the first, Spinner and SpinningModule between them reach
 * the stages under test: whichever callback belongs to the chosen stage stays busy for 2 ms, and
 * the frame's timings are read from the runtime afterwards. The second test fills a window with
 * made-up timings and needs no host.
 */
using System.Collections;
using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Core;

public sealed class FrameStageTests
{
    private const double SpinMilliseconds = 2;

    /// <summary>Busy for <see cref="SpinMilliseconds"/> on the same clock the stages are timed with.</summary>
    private static void Spin()
    {
        // Converts milliseconds to clock ticks: at 10,000,000 ticks a second, 2 ms is 20,000
        // ticks. The loop can overshoot this end but not stop before it, so the test can demand at
        // least 2 ms.
        long end = Stopwatch.GetTimestamp() + (long)(Stopwatch.Frequency * SpinMilliseconds / 1000);
        while (Stopwatch.GetTimestamp() < end) { }
    }

    private sealed class Spinner : Behaviour
    {
        public FrameStage stage;

        private void SpinIn(FrameStage now)
        {
            if (stage == now) Spin();
        }

        protected internal override void Start() => SpinIn(FrameStage.Starts);
        protected internal override void FixedUpdate() => SpinIn(FrameStage.FixedUpdate);
        protected internal override void Update() => SpinIn(FrameStage.Update);
        protected internal override void LateUpdate() => SpinIn(FrameStage.LateUpdate);
        protected internal override void OnDestroy() => SpinIn(FrameStage.Destroys);

        /// <summary>
        /// The spin sits after the yield, so it runs when the frame resumes the coroutine and not
        /// inside the StartCoroutine call.
        /// </summary>
        public IEnumerator NextFrame()
        {
            yield return null;
            Spin();
        }

        public IEnumerator EndOfThisFrame()
        {
            yield return new WaitForEndOfFrame();
            Spin();
        }
    }

    /// <summary>
    /// Covers the stages that a behaviour has no callback for: input, physics, tweens and render.
    /// </summary>
    private sealed class SpinningModule(FrameStage stage) : IFrameModule
    {
        public void OnInput() => SpinIn(FrameStage.Input);
        public void OnPhysicsStep(float deltaTime) => SpinIn(FrameStage.Physics);
        public void OnSequencesResumed() => SpinIn(FrameStage.Tweens);
        public void OnRender() => SpinIn(FrameStage.Render);

        private void SpinIn(FrameStage now)
        {
            if (stage == now) Spin();
        }
    }

    [Theory]
    [InlineData(FrameStage.Input)]
    [InlineData(FrameStage.Starts)]
    [InlineData(FrameStage.FixedUpdate)]
    [InlineData(FrameStage.Physics)]
    [InlineData(FrameStage.Update)]
    [InlineData(FrameStage.Sequences)]
    [InlineData(FrameStage.Tweens)]
    [InlineData(FrameStage.LateUpdate)]
    [InlineData(FrameStage.Render)]
    [InlineData(FrameStage.EndOfFrame)]
    [InlineData(FrameStage.Destroys)]
    public void Work_done_in_a_stage_is_counted_in_that_stage(FrameStage stage)
    {
        // 0.02 s frames: exactly one fixed step each.
        using var host = new HeadlessHost(frameDelta: 0.02f);
        host.runtime.AddModule(new SpinningModule(stage));
        var go = new GameObject("spinner");
        var spinner = go.AddComponent<Spinner>();
        // Gets the spinner's one Start call out of the way before the measured frame. For the
        // Starts stage this frame must be skipped, or Start would already have run before the
        // stage was set.
        if (stage != FrameStage.Starts) host.AdvanceFrames(1);
        spinner.stage = stage;
        if (stage == FrameStage.Sequences) spinner.StartCoroutine(spinner.NextFrame());
        if (stage == FrameStage.EndOfFrame) spinner.StartCoroutine(spinner.EndOfThisFrame());
        // Only requests the destruction; OnDestroy, and the spin in it, run during the frame
        // below.
        if (stage == FrameStage.Destroys) EngineObject.Destroy(go);

        host.AdvanceFrames(1);

        var timings = host.runtime.stages.last;
        // Only a lower bound, as the stage's other work and a busy machine add time.
        Assert.True(timings[stage] >= SpinMilliseconds, $"{stage}: {timings[stage]:0.000} ms, though it spun {SpinMilliseconds} ms");
        Assert.True(timings.totalMilliseconds >= timings[stage]);
    }

    [Fact]
    public void The_window_skips_the_warm_up_keeps_the_latest_frames_and_reads_their_quantiles()
    {
        var window = new FrameTimingWindow(capacity: 100, warmupFrames: 5);
        long perMs = Stopwatch.Frequency / 1000;
        // Frame i spends i ms in Update: frames 0-4 are the warm-up, 5-104 overflow nothing, 105-204 push the oldest out.
        for (int i = 0; i < 205; i++)
        {
            var ticks = new FrameTimings.Ticks();
            // Stages left unset stay at zero, which is why the median of Render is 0 below.
            ticks[(int)FrameStage.Update] = i * perMs;
            ticks[(int)FrameStage.Physics] = perMs;
            window.Add(new FrameTimings(ticks));
        }

        Assert.Equal(100, window.count);
        Assert.Equal(205, window.added);
        // Held: frames 105..204.
        Assert.Equal(155, window.Median(FrameStage.Update), 6);
        // Sorted, the held values are 105 to 204 at positions 0 to 99. The median above is
        // position 50, which is 155, a held value and not the average 154.5; the 0.99 quantile is
        // position 99, which is 204.
        Assert.Equal(204, window.Quantile(FrameStage.Update, 0.99), 6);
        Assert.Equal(105, window.Quantile(FrameStage.Update, 0), 6);
        // Each frame also has 1 ms of Physics, so the median total is 155 + 1.
        Assert.Equal(156, window.QuantileOfTotal(0.5), 6);
        Assert.Equal(0, window.Median(FrameStage.Render), 6);
    }
}

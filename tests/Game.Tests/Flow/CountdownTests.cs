/*
 * Runs the countdown frame by frame and checks its text, its bar and the moment it fails the
 * level. Make builds it with its bar and text and hooks two lists to the static events; the level
 * start event then sets it going. Run records the text after each frame until an outcome arrives,
 * so a test can name the exact frame of a change.
 */
using System.Collections.Generic;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Flow;
using Xunit;

namespace Game.Tests.Flow;

public sealed class CountdownTests : GameTest
{
    // A frame of 1/64 s adds up to whole seconds exactly, so every wait ends on a known frame.
    private const int FramesPerSecond = 64;
    private readonly List<bool> outcomes = new();
    private readonly List<bool> aims = new();

    public CountdownTests() : base(1f / FramesPerSecond)
    {
    }

    private Countdown Make(float duration)
    {
        var root = new GameObject("Countdown");
        var countdown = root.AddComponent<Countdown>();
        countdown._time = new GameObject("Bar", root.transform).AddComponent<Image>();
        countdown._timeText = new GameObject("Text", root.transform).AddComponent<Text>();
        countdown._duration = duration;
        // The countdown gets its first frame before the lists are hooked up, so they hold only
        // what happens after that.
        host.AdvanceFrames(1);
        EventManager.onLevelCompleted += outcomes.Add;
        EventManager.onAim += aims.Add;
        return countdown;
    }

    /// <summary>Runs frames until the level ends or the limit passes; the text seen after each frame, and the frame of the end.</summary>
    private (List<string> texts, int endFrame) Run(Countdown countdown, int maxFrames)
    {
        // The first entry is the text before any frame has run, so an index into the list equals
        // the number of frames passed.
        var texts = new List<string> { countdown._timeText!.text };
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            host.AdvanceFrames(1);
            texts.Add(countdown._timeText.text);
            if (outcomes.Count > 0) return (texts, frame);
        }
        // No outcome within the limit gives -1, which no expected end frame can match.
        return (texts, -1);
    }

    [Fact]
    public void Counts_whole_seconds_down_and_fails_the_level_a_frame_after_the_last_one()
    {
        var countdown = Make(3f);
        Assert.False(countdown._time!.gameObject.activeSelf);
        Assert.Equal(" ", countdown._timeText!.text);

        EventManager.Fire_onLevelStarted();
        Assert.True(countdown._time.gameObject.activeSelf);
        var (texts, end) = Run(countdown, 10 * FramesPerSecond);

        // Each number stays for 64 entries: "3" from 0 to 63, "2" from 64 to 127, "1" from 128 to
        // 191 and "0" from 192 to 255. Checking the first and last entry pins both edges.
        for (int s = 0; s <= 3; s++)
        {
            Assert.Equal((3 - s).ToString(), texts[s * FramesPerSecond]);
            Assert.Equal((3 - s).ToString(), texts[(s + 1) * FramesPerSecond - 1]);
        }
        // Zero is shown for a full second too, so 3 seconds take four spans of 64 frames, and the
        // failure follows one frame later, at 257.
        Assert.Equal(4 * FramesPerSecond + 1, end);
        Assert.Equal(" ", texts[end]);
        Assert.Equal(new[] { false }, outcomes);
        Assert.Equal(new[] { false }, aims);
        Assert.False(countdown.gameObject.activeSelf);
    }

    [Fact]
    public void The_bar_shows_the_share_of_time_left()
    {
        var countdown = Make(4f);
        EventManager.Fire_onLevelStarted();
        Assert.Equal(1f, countdown._time!.fillAmount);
        host.AdvanceFrames(FramesPerSecond);
        // One of 4 seconds has passed, which leaves 3 / 4 of the bar.
        Assert.Equal(0.75f, countdown._time.fillAmount, 4);
        host.AdvanceFrames(3 * FramesPerSecond);
        Assert.Equal(0f, countdown._time.fillAmount, 4);
    }

    [Fact]
    public void A_zero_duration_shows_0_for_one_second_then_fails()
    {
        var countdown = Make(0f);
        EventManager.Fire_onLevelStarted();
        var (texts, end) = Run(countdown, 5 * FramesPerSecond);
        Assert.Equal("0", texts[0]);
        Assert.Equal("0", texts[FramesPerSecond - 1]);
        // Only the "0" span runs: 64 frames, then the failure on frame 65.
        Assert.Equal(FramesPerSecond + 1, end);
        Assert.Equal(new[] { false }, outcomes);
    }

    [Fact]
    public void A_win_before_the_end_stops_the_countdown_without_a_failure()
    {
        var countdown = Make(3f);
        EventManager.Fire_onLevelStarted();
        host.AdvanceFrames(2 * FramesPerSecond);
        EventManager.Fire_onLevelCompleted(true);
        Assert.False(countdown.gameObject.activeSelf);

        // Five more seconds run well past the point where the countdown would have failed the
        // level. The sole outcome is still the win, and the text stays at the "1" reached after
        // two seconds.
        host.AdvanceFrames(5 * FramesPerSecond);
        Assert.Equal(new[] { true }, outcomes);
        Assert.Empty(aims);
        Assert.Equal("1", countdown._timeText!.text);
    }
}

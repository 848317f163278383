using Engine.Core;
using Engine.Input;
using Xunit;

namespace Engine.Tests.Input;

/// <summary>The gamepad's stick and trigger as a finger on a 1080 x 1920 screen (speed 0.6 screen heights a second, dead zone 0.2, reach 1).</summary>
public sealed class GamepadFingerTests
{
    private const float Step = 0.1f;

    /// <summary>
    /// Each case holds the stick and trigger for some seconds, in 0.1 s updates, after the finger
    /// has come down (or not) on the first update; then the finger's state and place.
    /// </summary>
    public static TheoryData<string, float, float, bool, float, bool, float, float> Cases() => new()
    {
        // name, stick x, stick y, trigger, seconds, down, x, y
        { "at rest nothing touches", 0f, 0f, false, 1f, false, 0f, 0f },
        { "inside the dead zone the stick rests", 0.15f, 0.1f, false, 1f, false, 0f, 0f },
        { "the trigger holds the finger still in the middle", 0f, 0f, true, 1f, true, 540f, 960f },
        { "full right moves 0.6 screen heights a second", 1f, 0f, false, 0.5f, true, 540f + 576f, 960f },
        { "up is up on the screen", 0f, 1f, true, 0.5f, true, 540f, 960f + 576f },
        { "half way past the dead zone moves half as fast", 0.6f, 0f, false, 0.5f, true, 540f + 288f, 960f },
        { "the finger goes no further than its reach", -1f, 0f, false, 5f, true, 540f - 1920f, 960f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Stick_and_trigger_drive_the_finger(string name, float x, float y, bool trigger, float seconds, bool down, float px, float py)
    {
        var finger = new GamepadFinger();
        var stick = new Vector2(x, y);
        // The first update puts the finger down; the movement follows in the next ones.
        finger.Update(stick, trigger, Step, 1080, 1920);
        for (float t = 0f; t < seconds - 1e-4f; t += Step) finger.Update(stick, trigger, Step, 1080, 1920);

        Assert.True(down == finger.down, name);
        if (down)
        {
            Assert.Equal(px, finger.position.x, 0.5f);
            Assert.Equal(py, finger.position.y, 0.5f);
        }
    }

    [Fact]
    public void The_finger_lifts_only_when_both_stick_and_trigger_rest_and_lands_in_the_middle_again()
    {
        var finger = new GamepadFinger();
        finger.Update(new Vector2(1f, 0f), true, Step, 1080, 1920);
        finger.Update(new Vector2(1f, 0f), true, Step, 1080, 1920);
        finger.Update(Vector2.zero, true, Step, 1080, 1920);
        Assert.True(finger.down, "the trigger alone still holds it");
        var moved = finger.position;

        finger.Update(Vector2.zero, false, Step, 1080, 1920);
        Assert.False(finger.down);
        Assert.Equal(moved, finger.position);

        finger.Update(Vector2.zero, true, Step, 1080, 1920);
        Assert.True(finger.down);
        Assert.Equal(new Vector2(540f, 960f), finger.position);
    }
}

/*
 * Checks the on-screen joystick and the touch area for aiming by calling their pointer handlers
 * and firing EventManager events by hand. Both come from the canvas that
 * PlayerContent.BuildTouchCanvas makes. The host must run one frame before sizes are used, because
 * the stick's reach is measured only at the end of that frame. The joystick tests record callbacks
 * in lists and counters, while the area tests look at which objects are active after each event.
 */
using System.Collections.Generic;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Players;
using Game.Scenes;
using Xunit;

namespace Game.Tests.Players;

public sealed class TouchInputTests : GameTest
{
    /// <summary>
    /// The joystick is found by type in the scene, so the canvas has to be built first. The show
    /// flag is set before any frame has run.
    /// </summary>
    private static EasyJoystick MakeJoystick(bool show)
    {
        PlayerContent.BuildTouchCanvas(new GameObject("TouchCanvas"));
        var joystick = EngineObject.FindObjectOfType<EasyJoystick>()!;
        joystick.showJoystick = show;
        return joystick;
    }

    private static PointerEventData At(float x, float y) => new() { position = new Vector2(x, y) };

    [Fact]
    public void The_stick_reach_is_measured_at_the_end_of_the_first_frame()
    {
        var joystick = MakeJoystick(show: true);
        Assert.Equal(0f, joystick.maxDeltaMag);
        host.AdvanceFrames(1);

        // A 540 x 960 screen against 1080 x 1920: base 260 less knob 120, at half a pixel a unit.
        Assert.Equal((0.5f, 0.5f), (joystick.ratioX, joystick.ratioY));
        // The reach per axis is (260 - 120) / 2 = 70 canvas units. Its diagonal is about 99 units,
        // which at half a pixel a unit gives about 49.5 pixels.
        Assert.Equal(70f * System.MathF.Sqrt(2f) * 0.5f, joystick.maxDeltaMag, 3);
        // These ratios go the other way, from pixels to canvas units: 1080 / 540 = 2.
        Assert.Equal((2f, 2f), (CanvasRatio.ratioX, CanvasRatio.ratioY));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drag_past_the_reach_reports_full_deflection_and_clamps_the_knob(bool show)
    {
        var joystick = MakeJoystick(show);
        host.AdvanceFrames(1);
        // Set after the first frame, since the measurement at its end would overwrite an earlier
        // value. A reach of 100 keeps the numbers below plain.
        joystick.maxDeltaMag = 100f;
        var reports = new List<Vector2>();
        int begins = 0, ends = 0;
        joystick.onDeltaJoystick += reports.Add;
        joystick.onBeginDrag += () => begins++;
        joystick.onDragEnd += () => ends++;

        joystick.OnBeginDrag(At(100f, 200f));
        joystick.OnDrag(At(400f, 200f));
        host.AdvanceFrames(3);

        Assert.Equal(1, begins);
        Assert.True(reports.Count >= 3);
        // The drag is 300 pixels to the right, three times the reach, so the report is clamped to
        // (1, 0). The first report is left out of this check.
        Assert.All(reports.GetRange(1, reports.Count - 1), r => Assert.True((r - new Vector2(1f, 0f)).magnitude < 1e-5f));
        Assert.Equal(new Vector2(100f, 0f), joystick.lastDelta);
        Assert.Equal(show, joystick.joystickRect!.gameObject.activeSelf);
        Assert.Equal(show, joystick.ballRect!.gameObject.activeSelf);
        if (show)
        {
            // The base is centred where the drag began, at x 100, and the knob stops one reach
            // away, at x 200, though the finger is at 400.
            Assert.True((joystick.joystickRect.GetScreenRect().center - new Vector2(100f, 200f)).magnitude < 0.01f);
            Assert.True((joystick.ballRect.GetScreenRect().center - new Vector2(200f, 200f)).magnitude < 0.01f);
        }

        joystick.OnEndDrag(At(400f, 200f));
        // Taken after the drag has ended, so a report raised by the end itself would not count;
        // the frames that follow must add none.
        int count = reports.Count;
        host.AdvanceFrames(3);
        Assert.Equal(count, reports.Count);
        Assert.Equal(1, ends);
        Assert.False(joystick.ballRect.gameObject.activeSelf);
    }

    [Fact]
    public void A_tap_clicks_once_and_a_click_during_a_drag_does_not()
    {
        var joystick = MakeJoystick(show: false);
        var seen = new List<string>();
        joystick.onPointerDown += p => seen.Add("down " + p.x);
        joystick.onPointerUp += p => seen.Add("up " + p.x);
        joystick.onPointerClick += p => seen.Add("click " + p.x);

        joystick.OnPointerDown(At(5f, 0f));
        joystick.OnPointerUp(At(5f, 0f));
        joystick.OnPointerClick(At(5f, 0f));
        // The drag is begun and not ended, so the click at 7 arrives in the middle of it and must
        // leave no entry.
        joystick.OnBeginDrag(At(7f, 0f));
        joystick.OnPointerClick(At(7f, 0f));

        Assert.Equal(new[] { "down 5", "up 5", "click 5" }, seen);
    }

    [Fact]
    public void The_aim_area_follows_the_level_bullet_time_reloads_and_the_close_button()
    {
        var area = PlayerContent.BuildTouchCanvas(new GameObject("TouchCanvas"));
        host.AdvanceFrames(1);
        var go = area.gameObject;
        var panel = area.aimClosePanel!;
        Assert.False(go.activeSelf);
        Assert.NotEmpty(area.images);

        // The area is inactive at this point and the event still switches it on, so its listener
        // must stay subscribed while the object is off.
        EventManager.Fire_onLevelStarted();
        Assert.True(go.activeSelf);
        EventManager.Fire_onAim(true);
        Assert.True(panel.activeSelf);

        area.aimCloseButton!.onClick.Invoke();
        Assert.False(panel.activeSelf);
        // Closing the scope by its button must also leave the area's images enabled, or the area
        // could be active but not seen.
        Assert.All(area.images, image => Assert.True(image.enabled));

        EventManager.Fire_onTargetActive(true);
        EventManager.Fire_onReloadStatus(true);
        Assert.False(go.activeSelf);
        EventManager.Fire_onReloadStatus(false);
        Assert.True(go.activeSelf);

        EventManager.Fire_onAim(true);
        // The arguments are empty, so the handlers reached here must work without the bullet or
        // the second value.
        EventManager.Fire_onHeadshotBulletTimeBegin(null!, default);
        Assert.False(go.activeSelf);
        Assert.False(panel.activeSelf);
        EventManager.Fire_onHeadshotBulletTimeEnd();
        Assert.True(go.activeSelf);

        // Completed during bullet time: the end of bullet time must not bring it back.
        EventManager.Fire_onHeadshotBulletTimeBegin(null!, default);
        EventManager.Fire_onLevelCompleted(false);
        EventManager.Fire_onHeadshotBulletTimeEnd();
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void A_destroyed_area_leaves_the_bullet_time_slots_it_was_on()
    {
        // The hub goes with the scene and clears the public slots; the bullet-time slots outlive it.
        var hub = new GameObject("EventManager").AddComponent<EventManager>();
        var area = PlayerContent.BuildTouchCanvas(new GameObject("TouchCanvas"));
        host.AdvanceFrames(1);
        EventManager.Fire_onLevelStarted();
        EngineObject.Destroy(area.gameObject);
        EngineObject.Destroy(hub.gameObject);
        // Lets both destructions finish before the handlers are counted.
        host.AdvanceFrames(1);

        Assert.Equal(0, EventManager.StaleHandlerCount());
    }
}

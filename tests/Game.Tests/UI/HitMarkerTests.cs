/*
 * Checks the crosshair mark that flashes for hits and kills. The constructor builds a marker with
 * a canvas group and one tick image, wires its fields and runs a frame, so each test starts from a
 * hidden mark. Tests fire attack or death events and read alpha, colour and scale straight
 * afterwards.
 */
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Templates;
using Game.UI;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The crosshair's hit and kill marks, on a one-tick fixture.</summary>
public sealed class HitMarkerTests : GameTest
{
    private readonly HitMarker marker;
    private readonly CanvasGroup group;
    private readonly Image tick;
    private readonly IDamagable target;

    public HitMarkerTests()
    {
        target = new GameObject("dummy").AddComponent<LevelTarget>();
        var go = new GameObject("HitMarker");
        group = go.AddComponent<CanvasGroup>();
        tick = new GameObject("Tick", go.transform).AddComponent<Image>();
        marker = go.AddComponent<HitMarker>();
        marker.group = group;
        marker.ticks = new[] { tick };
        host.AdvanceFrames(1);
    }

    /// <summary>
    /// A shot with no target in its aim info is a miss; that is the only difference between the two
    /// cases.
    /// </summary>
    private void Shot(bool onTarget) =>
        EventManager.Fire_onAttack(new AttackDef { aimInfo = new AimInfo { target = onTarget ? target : null } });

    [Fact]
    public void A_shot_on_a_target_flashes_white_and_a_miss_shows_nothing()
    {
        Assert.Equal(0f, group.alpha);
        Shot(onTarget: false);
        Assert.Equal(0f, group.alpha);
        Shot(onTarget: true);
        // No frame runs between the event and this check, so the event handler itself must set
        // alpha, colour and scale.
        Assert.Equal((1f, HitMarker.HitColor, 1f), (group.alpha, tick.color, marker.transform.localScale.x));
        host.AdvanceSeconds(HitMarker.HitTime + 0.02f);
        Assert.Equal(0f, group.alpha);
    }

    [Theory]
    [InlineData(Enemys.Solider, true)]
    [InlineData(Enemys.Helicopter, true)]
    [InlineData(Enemys.Prisoner, false)] // a dead hostage is no kill to confirm
    public void A_kill_flashes_red_and_large(Enemys kind, bool confirmed)
    {
        EventManager.Fire_enemyDie(kind);
        Assert.Equal(confirmed, group.alpha > 0f);
        if (!confirmed) return;
        Assert.Equal((HitMarker.KillColor, HitMarker.KillScale), (tick.color, marker.transform.localScale.x));
    }

    [Fact]
    public void A_kill_mark_outlasts_the_next_shots_and_fades_in_real_time_under_slow_motion()
    {
        Time.timeScale = 0.1f;
        try
        {
            EventManager.Fire_enemyDie(Enemys.Solider);
            host.AdvanceFrames(2);
            Shot(onTarget: true);
            // The hit came while the kill mark was up and must not repaint it in the hit colour.
            Assert.Equal(HitMarker.KillColor, tick.color);
            // At a time scale of 0.1 the game clock moves only a tenth of this span, so the mark
            // can be gone only if it fades on unscaled time.
            host.AdvanceSeconds(HitMarker.KillTime + 0.05f);
            Assert.Equal((0f, 1f), (group.alpha, marker.transform.localScale.x));
        }
        finally
        {
            // The time scale is static, so it is restored even when an assert fails; later tests
            // would otherwise run slowed.
            Time.timeScale = 1f;
        }
    }
}

using Engine.Core;
using Game.Core;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public sealed class HeadshotBulletTimeTests : GameTest
{
    private const float Frame = 1f / 60f;

    public HeadshotBulletTimeTests() : base(Frame)
    {
    }

    // The flight runs on scaled time, which the curve slows: its first frame still runs at the scale
    // from before, every later one at the curve's.
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 0.8f, 0.5f)] // a curve below 1 to the end still gives back the scale from before
    [InlineData(0f, 1f, Weapon.MinBulletTimeScale)] // a curve at 0 would never end: it is held at the floor
    public void The_flight_follows_the_curve_then_restores_the_time_scale_before_the_burst(float slow, float before, float held)
    {
        float realSeconds = Frame + (1f - Frame * before) / held;
        var rig = WeaponFixture.Rig(sniperScene: true, miniGame: true);
        // Until the rig has swung the gun up, so the muzzle holds still.
        host.AdvanceSeconds(2f);
        var gun = rig.weapon!;
        var bullet = gun.SniperBullet!;
        var spawn = gun.bulletSpawn!;
        var target = spawn.position + new Vector3(0f, 0f, 40f);
        Time.timeScale = before;
        bool over = false;
        rig.StartCoroutine(gun.HeadshotBulletTime(new AimInfo { damagePos = target }, AnimationCurve.Constant(0f, 1f, slow), 1f, () => over = true));

        Assert.True(bullet._isFired);
        Assert.Null(bullet.transform.parent);
        Assert.True(Vector3.Angle(bullet.transform.forward, Vector3.forward) < 0.01f);
        var caseStart = bullet.bulletCase!.transform.position;

        int frames = 0;
        while (bullet.TravelRatio < 1f)
        {
            host.AdvanceFrames(1);
            frames++;
            if (frames == 10)
            {
                // The muzzle effects stay at the muzzle while the round and the case fly off.
                Assert.True((bullet.fireFx[0].transform.position - spawn.position).magnitude < 1e-4f, $"fx {bullet.fireFx[0].transform.position} spawn {spawn.position} bullet {bullet.transform.position} active {bullet.isActiveAndEnabled}");
                Assert.True((bullet.transform.position - spawn.position).magnitude > 0.01f);
                Assert.True((bullet.bulletCase.transform.position - caseStart).magnitude > 0.001f);
            }
            Assert.True(frames < 2000, "the flight never ended");
        }
        Assert.InRange(frames * Frame, realSeconds - 3 * Frame, realSeconds + 3 * Frame);

        while (!bullet.explosionFx[0].isPlaying)
        {
            host.AdvanceFrames(1);
            Assert.True(++frames < 2000, "no burst");
        }
        Assert.Equal(before, Time.timeScale);
        Assert.True((bullet.transform.position - target).magnitude < 1e-3f);
        Assert.False(over);

        while (!over)
        {
            host.AdvanceFrames(1);
            Assert.True(++frames < 4000, "the shot never ended");
        }
        Assert.NotEmpty(bullet.renderers);
        Assert.All(bullet.renderers, r => Assert.False(r.enabled));
        Assert.False(bullet._isFired);
        // The case goes with the round: it must not hang in the air where it stopped flying.
        Assert.False(bullet.bulletCase.activeInHierarchy, "the spent case was left floating");
    }
}

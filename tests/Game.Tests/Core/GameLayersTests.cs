using Engine.Core;
using Game.Templates;
using Game.Tests.Players;
using Xunit;

namespace Game.Tests.Core;

public sealed class GameLayersTests : GameTest
{
    public GameLayersTests() : base(frameDelta: 0.02f)
    {
    }

    // The fire test finds the shoot layer by its name; the level builds its zones by number.
    [Fact]
    public void A_level_shoot_zone_is_what_gates_the_players_fire()
    {
        var rig = new PlayerRig();
        EngineObject.Destroy(rig.zone);
        var zone = TemplateParts.ShootZone(new GameObject("Zones").transform, "Zone", new Vector3(0f, -1f, 10f), Vector3.zero, new Vector3(2f, 2f, 1f));
        rig.Begin(host);
        rig.FingerDown(host, new Vector2(270f, 480f));
        host.AdvanceFrames(2);

        Assert.True(rig.player.shoot);

        zone.transform.position += Vector3.up * 50f;
        host.AdvanceFrames(2);
        Assert.False(rig.player.shoot);
    }
}

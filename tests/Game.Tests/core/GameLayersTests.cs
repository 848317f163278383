/*
 * Checks that layer numbers and layer names agree, since queries may use either.
 */
using Engine.Physics;
using Game.Core;
using Xunit;

namespace Game.Tests.Core;

public sealed class GameLayersTests : GameTest
{
    [Fact]
    public void The_game_layers_are_named_for_queries()
    {
        Assert.Equal(GameLayers.Ground, LayerMask.NameToLayer(Layers.GroundLayer));
        Assert.Equal(GameLayers.ShootCollider, LayerMask.NameToLayer("shootCollider"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        // A mask has one bit per layer, so two names give both bits together.
        Assert.Equal((1 << GameLayers.Agent) | (1 << GameLayers.Obstacle), LayerMask.GetMask(Layers.Agent, Layers.Obstacle));
    }
}

using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Rendering;
using Game.Flow;
using Game.Levels;
using Xunit;

namespace Game.Tests.Content;

public sealed class SkyLightTests : GameTest
{
    public SkyLightTests() => LevelContent.Register();

    private readonly record struct Lighting(string sky, float ground, float shade, float sunnyWall, float hottestChannel);

    /// <summary>Wakes a level root under the sky and reads back what the lit shader would give a white surface.</summary>
    private static Lighting Light(string skyName)
    {
        var root = new GameObject("Level");
        root.SetActive(false);
        var sun = new GameObject("Sun", root.transform).AddComponent<Light>();
        var ground = root.AddComponent<LevelGround>();
        ground.skyBox = SkyLibrary.Find(skyName);
        ground.sun = sun;
        ground.sunYaw = 40f;
        root.SetActive(true);

        var ambient = RenderSettings.ambientLight;
        var toSun = -sun.direction.normalized;
        // A wall turned square to the sun, as the lit shader sees it: less sky light from the side.
        var wallNormal = new Vector3(toSun.x, 0f, toSun.z).normalized;
        var sunny = sun.color * (sun.intensity * MathF.Max(Vector3.Dot(Vector3.up, toSun), 0f));
        var wall = ambient * 0.85f + sun.color * (sun.intensity * Vector3.Dot(wallNormal, toSun));
        var lit = ambient + sunny;
        root.SetActive(false);
        EngineObject.Destroy(root);
        return new Lighting(skyName, SkyLibrary.Luma(lit), SkyLibrary.Luma(ambient) / SkyLibrary.Luma(lit),
            SkyLibrary.Luma(wall), MathF.Max(wall.r, MathF.Max(wall.g, wall.b)));
    }

    [Fact]
    public void Every_sky_lights_the_ground_alike_with_shadows_of_like_depth_and_no_burnt_walls()
    {
        var all = new List<Lighting>();
        foreach (var name in SkyLibrary.names) all.Add(Light(name));
        Assert.Equal(5, all.Count);
        foreach (var l in all)
        {
            // Open ground in the sun: within 10 % of the common brightness.
            Assert.InRange(l.ground, SkyLibrary.GroundLight * 0.9f, SkyLibrary.GroundLight * 1.1f);
            // A shadow keeps a third to a half of it: neither black holes nor a flat level.
            Assert.InRange(l.shade, 0.33f, 0.55f);
            // A white wall facing a low sun stays short of washing out a mid-tone material.
            Assert.True(l.sunnyWall < 1.4f && l.hottestChannel < 1.6f, $"{l.sky}: sunny wall {l.sunnyWall:0.00}, channel {l.hottestChannel:0.00}");
        }
    }
}

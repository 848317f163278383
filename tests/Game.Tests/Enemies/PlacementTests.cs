/*
 * Checks three small components: the health bar's fill, a soldier's choice of body parts and the
 * search for a random point on the navigation mesh. Each test builds the objects it needs in code.
 * The two point tests bake a mesh before they ask for a point, one out of reach and one under the
 * finder, so that both the fallback and the hit are covered.
 */
using Engine.Core;
using Engine.Navigation;
using Engine.UI;
using Game.Enemies;
using Xunit;

namespace Game.Tests.Enemies;

public class PlacementTests : GameTest
{
    /// <summary>
    /// The box is 1 high and centred at y = -0.5, so its top lies at y = 0, the height the found
    /// points are compared with.
    /// </summary>
    private static void Floor(float size = 40f) =>
        NavMesh.Bake(new[] { NavMeshBuildSource.Ground(new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size)) });

    [Theory]
    [InlineData(1.4f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.35f, 0.35f)]
    public void HealthBarClampsItsFill(float given, float shown)
    {
        var bar = new GameObject("Bar").AddComponent<HealthBar>();
        bar.healthImage = new GameObject("Fill").AddComponent<Image>();
        bar.UpdateHealthBarAmount(given);
        Assert.Equal(shown, bar.healthImage.fillAmount, 5);
    }

    [Fact]
    public void CustomizableShowsOneVariantOfEachPartAndSkipsEmptyLists()
    {
        Engine.Core.Random.InitState(7);
        var go = new GameObject("Soldier");
        // The soldier stays inactive until its lists are filled, so the choice made on activation
        // sees the variants.
        go.SetActive(false);
        var look = go.AddComponent<Customizable>();
        GameObject[] Variants(string name, int count)
        {
            var list = new GameObject[count];
            for (int i = 0; i < count; i++) list[i] = new GameObject(name + i, go.transform);
            return list;
        }
        look.heads = Variants("Head", 3);
        look.body = Variants("Body", 2);
        look.legs = Variants("Legs", 4);
        var all = new System.Collections.Generic.List<GameObject>();
        all.AddRange(look.heads);
        all.AddRange(look.body);
        all.AddRange(look.legs);
        look.currentMesh = all.ToArray();
        go.SetActive(true);

        // One variant per list may be active, the one at the chosen index: if chooseLegs is 2,
        // Legs2 shows and Legs0, Legs1 and Legs3 are hidden.
        foreach (var (list, chosen) in new[] { (look.heads, look.chooseHeads), (look.body, look.chooseBody), (look.legs, look.chooseLegs) })
            for (int i = 0; i < list.Length; i++)
                Assert.Equal(i == chosen, list[i].activeSelf);
        Assert.Equal(0, look.chooseExtraEquip);
    }

    [Fact]
    public void GetRandomPointFallsBackToTheCentreObjectWhenTheMeshIsFar()
    {
        // This mesh covers 495 to 505 on x and z, far beyond a search of 5 around the origin or
        // (3, 0, 3).
        NavMesh.Bake(new[] { NavMeshBuildSource.Ground(new Vector3(500f, -0.5f, 500f), new Vector3(10f, 1f, 10f)) });
        var finder = new GameObject("Finder").AddComponent<GetPoint>();
        var point = new GameObject("Point").transform;
        point.position = new Vector3(3f, 0f, 3f);

        Assert.Equal(new Vector3(3f, 0f, 3f), finder.GetRandomPoint(point, 5f));
        Assert.Equal(Vector3.zero, finder.GetRandomPoint(null, 5f));
        Assert.False(finder.RandomPoint(Vector3.zero, 5f, out var result));
        Assert.Equal(Vector3.zero, result);
    }

    [Fact]
    public void GetRandomPointUsesRangeForRadiusZeroAndTheFinderWithoutAPoint()
    {
        Floor();
        var finder = new GameObject("Finder").AddComponent<GetPoint>();
        Assert.Same(finder, GetPoint.Instance);
        // Three units above the mesh: a zero search misses every time, a wide one reaches it.
        var point = new GameObject("Point").transform;
        point.position = new Vector3(0f, 3f, 0f);

        // With radius 0 the finder's Range takes over, and that is 0 too, so the point itself
        // comes back.
        finder.Range = 0f;
        Assert.Equal(point.position, finder.GetRandomPoint(point, 0f));

        finder.Range = 8f;
        for (int i = 0; i < 10; i++)
        {
            var found = finder.GetRandomPoint(point, 0f);
            Assert.Equal(0f, found.y, 3);
            Assert.True(new Vector2(found.x, found.z).magnitude <= 8f + 1f);
        }

        // Moved off the origin, the finder shows that its own position is the centre when no point
        // is given; the limit of 3 is the radius 2 plus one unit of slack.
        finder.transform.position = new Vector3(6f, 0f, -6f);
        var near = finder.GetRandomPoint(null, 2f);
        Assert.True(Vector3.Distance(near, finder.transform.position) <= 3f);
    }
}

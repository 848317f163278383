/*
 * Checks that an impact with the break flag swaps a mesh for moving pieces that expire, and that
 * one without it changes nothing. Wall builds the same solid block for both tests, and Pieces
 * finds the debris through the runtime's root objects, because the pieces are not children of the
 * wall.
 */
using System;
using Engine.Core;
using Engine.Effects;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Effects;

public sealed class FracturableMeshTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.02f);

    public void Dispose() => host.Dispose();

    private static FracturableMesh Wall()
    {
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0, 1, 0);
        wall.AddComponent<MeshFilter>().mesh = MeshBuilder.Box(new Vector3(3, 2, 0.5f));
        wall.AddComponent<MeshRenderer>().sharedMaterial = new Material("stone");
        wall.AddComponent<BoxCollider>().size = new Vector3(3, 2, 0.5f);
        return wall.AddComponent<FracturableMesh>();
    }

    [Fact]
    public void An_impact_breaks_the_mesh_into_bodies_that_fly_away_from_it_and_later_vanish()
    {
        var wall = Wall();
        var impact = new Vector3(0, 1, -1);
        wall.Impact(impact, 1f, 1f, breakApart: true);

        Assert.True(wall.isBroken);
        Assert.Equal(9, wall.pieceCount);
        Assert.False(wall.GetComponent<MeshRenderer>()!.enabled);
        // The ray may hit a piece, but not the wall's own collider, which must no longer block
        // anything.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 1, -5), Vector3.forward, out RaycastHit hit, 10f) && hit.collider.gameObject == wall.gameObject);

        host.AdvanceSeconds(0.3f);
        int movedAway = 0;
        foreach (var piece in Pieces(wall))
            if (piece.position.z > 0.3f) movedAway++;
        Assert.True(movedAway >= 7, $"{movedAway} of 9 pieces moved away from the impact");

        // With the 0.3 s already run, this goes past the pieces' lifetime.
        host.AdvanceSeconds(wall.pieceLifetime);
        Assert.Equal(0, wall.pieceCount);
    }

    [Fact]
    public void An_impact_without_the_break_flag_leaves_the_mesh_whole()
    {
        var wall = Wall();
        wall.Impact(Vector3.zero, 1f, 1f, breakApart: false);
        Assert.False(wall.isBroken);
        Assert.Equal(0, wall.pieceCount);
    }

    private static System.Collections.Generic.List<Transform> Pieces(FracturableMesh wall)
    {
        var found = new System.Collections.Generic.List<Transform>();
        // Matching relies on the piece name being the wall's name plus " piece".
        foreach (var root in Runtime.Current.rootObjects)
            if (root.name == $"{wall.name} piece" && root.IsAlive()) found.Add(root.transform);
        return found;
    }
}

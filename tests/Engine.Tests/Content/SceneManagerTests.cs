/*
 * Checks that SceneManager builds a registered scene and swaps it in on the next frame. The
 * constructor registers two small scenes whose roots carry Probe, so a load shows up both in
 * Probe.journal and through GameObject.Find. LoadSceneAsync only requests the load; the loading
 * tests then advance the host by one frame to complete it.
 */
using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Tests.Core;
using TestSupport;
using Xunit;

namespace Engine.Tests.Content;

[Collection(ProcessWideState.Name)]
public sealed class SceneManagerTests : IDisposable
{
    private const int First = 100, Second = 101;
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Lets one root refer to another. Neither is a child of the other, so remapping has to span
    /// the whole scene.
    /// </summary>
    public sealed class Link : Behaviour
    {
        public GameObject? other;
    }

    public SceneManagerTests()
    {
        Probe.journal.Clear();
        SceneManager.Register(First, "First", scene =>
        {
            var a = scene.CreateRoot("a");
            a.AddComponent<Probe>();
            var b = scene.CreateRoot("b");
            a.AddComponent<Link>().other = b;
        });
        SceneManager.Register(Second, "Second", scene => scene.CreateRoot("c").AddComponent<Probe>());
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_load_is_swapped_in_at_the_next_frame_with_references_between_roots_remapped()
    {
        var op = SceneManager.LoadSceneAsync(First)!;
        Assert.False(op.isDone);
        host.AdvanceFrames(1);
        Assert.True(op.isDone);
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        var a = GameObject.Find("a")!;
        Assert.Same(GameObject.Find("b"), a.GetComponent<Link>()!.other);
        // Only the first three lines are compared, because the same frame goes on to log its
        // updates.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start" }, Probe.journal.GetRange(0, 3));
    }

    [Fact]
    public void A_load_replaces_everything_but_the_survivors()
    {
        SceneManager.LoadSceneAsync(First);
        host.AdvanceFrames(1);
        var keeper = new GameObject("keeper");
        // Has to come before the second load, which destroys whatever is not marked.
        EngineObject.DontDestroyOnLoad(keeper);
        var a = GameObject.Find("a")!;

        SceneManager.LoadSceneAsync(Second);
        host.AdvanceFrames(1);

        Assert.False(a.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.NotNull(GameObject.Find("c"));
        Assert.Contains("a.OnDestroy", Probe.journal);
    }

    [Fact]
    public void An_unknown_index_is_refused_with_a_message()
    {
        var lines = new List<string>();
        var old = Log.sink;
        Log.sink = lines.Add;
        try
        {
            Assert.Null(SceneManager.LoadSceneAsync(999));
        }
        finally
        {
            // The sink is static, so it is restored even when the assertion throws.
            Log.sink = old;
        }
        Assert.Single(lines);
        Assert.Contains("999", lines[0]);
    }
}

/*
 * Checks which contacts are reported, to whom and how often, and what happens to resting bodies
 * when the colliders around them change. ContactRecorder components collect hits on the objects of
 * interest while the host advances, and the tests then compare the lists. A list with a single
 * entry after seconds of rest shows that a lasting contact is reported when it begins and not
 * repeated. Recorders are added before the host advances, since a contact that began earlier would
 * be missing from their lists.
 */
using System;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Tests.Platform;
using TestSupport;
using Xunit;

namespace Engine.Tests.Physics;

[Collection(ProcessWideState.Name)]
public sealed class ContactTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Landing_is_reported_once_to_both_sides_with_the_contact_seen_from_each()
    {
        var ground = Make.Ground().gameObject.AddComponent<ContactRecorder>();
        var rb = Make.Body("crate", new Vector3(0f, 2f, 0f));
        var crate = rb.gameObject.AddComponent<ContactRecorder>();
        host.AdvanceSeconds(3f);

        var hit = Assert.Single(crate.hits);
        Assert.Equal("ground", hit.other);
        // A box resting flat touches with up to four corners.
        Assert.InRange(hit.contacts, 1, 4);
        Assert.True((hit.normal - Vector3.up).magnitude < 0.01f, $"crate normal {hit.normal}");
        Assert.True(hit.relativeVelocity.y > 4f, $"ground approaches the crate at {hit.relativeVelocity}"); // about √(2·g·1.5)

        var seen = Assert.Single(ground.hits);
        Assert.Equal("crate", seen.other);
        // Each side sees the normal pointing towards itself, so the ground's is the crate's
        // reversed, and the relative velocity changes sign likewise.
        Assert.True((seen.normal - Vector3.down).magnitude < 0.01f, $"ground normal {seen.normal}");
        Assert.True(seen.relativeVelocity.y < -4f);
    }

    [Fact]
    public void A_pair_that_parts_and_lands_again_is_reported_again()
    {
        Make.Ground();
        var rb = Make.Body("crate", new Vector3(0f, 0.5f, 0f));
        var crate = rb.gameObject.AddComponent<ContactRecorder>();
        host.AdvanceSeconds(1f);
        Assert.Single(crate.hits);
        // Leaving at 5 m/s, the crate is in the air for about 2 × 5 / 9.81 = 1.02 s, so it lands
        // again well within the two seconds.
        rb.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        host.AdvanceSeconds(2f);
        Assert.Equal(2, crate.hits.Count);
    }

    [Fact]
    public void Triggers_raise_no_contacts_and_stop_nothing()
    {
        // The zone fills y from 0.5 to 1.5, so the crate must fall through it to reach the ground.
        var zone = Make.Box("zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 1f, 4f));
        zone.isTrigger = true;
        var zoneRecorder = zone.gameObject.AddComponent<ContactRecorder>();
        var ground = Make.Ground().gameObject.AddComponent<ContactRecorder>();
        var rb = Make.Body("crate", new Vector3(0f, 3f, 0f));
        var crate = rb.gameObject.AddComponent<ContactRecorder>();
        // At x = 5 this body is outside the zone, which reaches only to 2, and meets just the
        // ground.
        var falling = Make.Body("falling trigger", new Vector3(5f, 3f, 0f));
        falling.GetComponent<BoxCollider>()!.isTrigger = true;
        host.AdvanceSeconds(2f);

        Assert.Empty(zoneRecorder.hits);
        Assert.Equal("ground", Assert.Single(crate.hits).other);
        Assert.Equal("crate", Assert.Single(ground.hits).other);
        Assert.True(falling.position.y < -5f, "a trigger-only body falls through the ground");
    }

    [Fact]
    public void The_rigidbody_object_hears_contacts_of_colliders_on_its_children()
    {
        Make.Ground();
        var root = new GameObject("body");
        root.transform.position = new Vector3(0f, 1f, 0f);
        var bodyRecorder = root.AddComponent<ContactRecorder>();
        root.AddComponent<Rigidbody>();
        // The collider sits on the child while the Rigidbody is on the root, so one landing has to
        // reach the recorders on both objects.
        var part = Make.Box("part", Vector3.zero, parent: root.transform);
        var partRecorder = part.gameObject.AddComponent<ContactRecorder>();
        host.AdvanceSeconds(2f);
        Assert.Equal("ground", Assert.Single(bodyRecorder.hits).other);
        Assert.Equal("ground", Assert.Single(partRecorder.hits).other);
    }

    /// <summary>
    /// Four ways for the ground to stop being solid; each must wake the crate, not just the
    /// destruction of the object.
    /// </summary>
    public static TheoryData<string, Action<BoxCollider>> GroundRemovals() => new()
    {
        { "collider disabled", g => g.enabled = false },
        { "object deactivated", g => g.gameObject.SetActive(false) },
        { "made a trigger", g => g.isTrigger = true },
        { "destroyed", g => EngineObject.Destroy(g.gameObject) },
    };

    [Theory]
    [MemberData(nameof(GroundRemovals))]
    public void A_resting_body_falls_when_its_ground_goes_even_asleep(string name, Action<BoxCollider> remove)
    {
        var ground = Make.Ground();
        var rb = Make.Body("crate", new Vector3(0f, 0.5f, 0f));
        host.AdvanceSeconds(3f);
        // Sleep is a precondition: with the crate still awake, the test would pass without showing
        // that the removal wakes it.
        Assert.True(rb.IsSleeping(), "settled bodies sleep");
        remove(ground);
        // One second of free fall is about 4.9 m, so -2 is passed with room to spare.
        host.AdvanceSeconds(1f);
        Assert.True(rb.position.y < -2f, $"{name}: still at {rb.position.y}");
    }

    [Theory]
    // Asleep, or awake and resting inside the zone, where nothing moves it out of its broad-phase margin.
    [InlineData(3f, true)]
    [InlineData(0.3f, false)]
    public void A_body_inside_a_trigger_that_turns_solid_is_pushed_out(float settle, bool asleep)
    {
        Make.Ground();
        var rb = Make.Body("crate", new Vector3(0f, 0.5f, 0f));
        // The zone spans x from -1.2 to -0.2 and the crate from -0.5 to 0.5, an overlap of 0.3.
        // Getting clear therefore takes the crate to about 0.3, and the check at 0.25 tolerates a
        // little remaining overlap.
        var zone = Make.Box("zone", new Vector3(-0.7f, 0.5f, 0f));
        zone.isTrigger = true;
        var recorder = rb.gameObject.AddComponent<ContactRecorder>();
        host.AdvanceSeconds(settle);
        // Confirms that the settling time really produced the state this case is about.
        Assert.Equal(asleep, rb.IsSleeping());
        zone.isTrigger = false;
        host.AdvanceSeconds(1f);
        Assert.True(rb.position.x > 0.25f, $"still overlapping at x = {rb.position.x}");
        Assert.Contains(recorder.hits, h => h.other == "zone");
    }

    [Fact]
    public void Exceptions_in_contact_callbacks_are_reported_and_the_step_goes_on()
    {
        using var logged = new LogCapture();
        // A second host whose policy logs exceptions, so the throw ends up as a log line the test
        // can look for.
        var quiet = new HeadlessHost(frameDelta: 0.02f, policy: ExceptionPolicy.Log);
        try
        {
            Make.Ground();
            var rb = Make.Body("crate", new Vector3(0f, 1f, 0f));
            // Shares the object with the recorder, which must still get its call although this
            // handler throws.
            rb.gameObject.AddComponent<Thrower>();
            var recorder = rb.gameObject.AddComponent<ContactRecorder>();
            quiet.AdvanceSeconds(2f);
            Assert.Single(recorder.hits);
            Assert.Contains(logged.Lines, l => l.Contains("OnCollisionEnter of Thrower"));
        }
        finally
        {
            // Runs before the class's own Dispose, so the inner host goes before the outer one,
            // even when an assertion fails.
            quiet.Dispose();
        }
    }

    private sealed class Thrower : Behaviour, ICollisionEnterHandler
    {
        public void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}

/*
 * Checks what EngineObject.Instantiate carries over to a copy: references, plain values, pose,
 * active and enabled flags, and the callbacks raised while copying. Each test builds a template
 * with GameObject.CreateTemplate, copies it, and inspects the copy or the lines collected in
 * Probe.journal. Objects are created without naming a host, so they rely on the HeadlessHost made
 * for the test. That shared state is why the class joins the ProcessWideState collection and
 * clears the journal before each test.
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
public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public InstantiateTests() => Probe.journal.Clear();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A struct holding a reference, to show that remapping reaches inside value-type fields.
    /// </summary>
    public struct Pair
    {
        public Transform who;
        public float weight;
    }

    /// <summary>
    /// A nested plain object. The copy must get its own instance, with the label carried over and
    /// the anchor remapped.
    /// </summary>
    [Serializable]
    public sealed class Settings
    {
        public string label = "";
        public Transform? anchor;
    }

    /// <summary>
    /// Carries one field for each copying rule that the first test checks.
    /// </summary>
    public sealed class Wiring : Behaviour
    {
        public Transform? inner;
        public Wiring? sibling;
        public GameObject? outer;
        public Transform[] path = Array.Empty<Transform>();
        public List<GameObject> marks = new();
        public Pair pair;
        public Settings settings = new();
        public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 1);
        public int count;
        /// <summary>
        /// Private, but the attribute makes it part of the copy: 3 on the template must arrive as
        /// 3.
        /// </summary>
        [SerializeField] private float secret;
        /// <summary>
        /// Private and without the attribute, so the copy keeps the default: 9 on the template must
        /// arrive as 0.
        /// </summary>
        private float runtimeOnly;
        /// <summary>
        /// Public, yet expected to be null in the copy: delegates are not carried over.
        /// </summary>
        public Action? callback;

        public float Secret { get => secret; set => secret = value; }
        public float RuntimeOnly { get => runtimeOnly; set => runtimeOnly = value; }
    }

    [Fact]
    public void Inner_references_are_remapped_and_outer_ones_kept()
    {
        // Stands outside the template's tree, so the copy must refer to this same object. The hand
        // and gun below are inside the tree, and references to them must move to their
        // counterparts in the copy.
        var scenery = new GameObject("scenery");
        var template = GameObject.CreateTemplate("root");
        var hand = new GameObject("hand", template.transform);
        var gun = new GameObject("gun", hand.transform);
        var wiring = template.AddComponent<Wiring>();
        var other = gun.AddComponent<Wiring>();
        wiring.inner = gun.transform;
        wiring.sibling = other;
        wiring.outer = scenery;
        wiring.path = new[] { hand.transform, gun.transform };
        wiring.marks.Add(scenery);
        wiring.marks.Add(hand);
        wiring.pair = new Pair { who = hand.transform, weight = 2 };
        wiring.settings.label = "x";
        wiring.settings.anchor = gun.transform;
        wiring.count = 7;
        wiring.Secret = 3;
        wiring.RuntimeOnly = 9;
        wiring.callback = () => { };

        // Passing a component copies the whole object it sits on, children included, and returns
        // the matching component of the copy. That is why the new hand and gun can be reached from
        // copy.transform.
        var copy = EngineObject.Instantiate(wiring);
        var copyHand = copy.transform.GetChild(0);
        var copyGun = copyHand.GetChild(0);

        Assert.Same(copyGun, copy.inner);
        Assert.Same(copyGun.GetComponent<Wiring>(), copy.sibling);
        Assert.Same(scenery, copy.outer);
        Assert.Equal(new[] { copyHand, copyGun }, copy.path);
        // The array itself must be new too; with a shared one, changing the copy's path would
        // change the template's.
        Assert.NotSame(wiring.path, copy.path);
        Assert.Equal(new[] { scenery, copyHand.gameObject }, copy.marks);
        Assert.Same(copyHand, copy.pair.who);
        Assert.Equal(2, copy.pair.weight);
        Assert.NotSame(wiring.settings, copy.settings);
        Assert.Equal("x", copy.settings.label);
        Assert.Same(copyGun, copy.settings.anchor);
        Assert.NotSame(wiring.curve, copy.curve);
        // A straight line from (0, 0) to (1, 1) gives 0.5 at 0.5, so the new curve must have
        // received the keys as well.
        Assert.Equal(0.5f, copy.curve.Evaluate(0.5f), 4);
        Assert.Equal(7, copy.count);
        Assert.Equal(3, copy.Secret);
        Assert.Equal(0, copy.RuntimeOnly);
        Assert.Null(copy.callback);
        // The template itself is untouched.
        Assert.Same(gun.transform, wiring.inner);
    }

    [Fact]
    public void Copies_are_awake_and_enabled_in_tree_order_before_instantiate_returns()
    {
        var template = GameObject.CreateTemplate("p");
        template.AddComponent<Probe>();
        new GameObject("c", template.transform).AddComponent<Probe>();
        var inactive = new GameObject("off", template.transform);
        inactive.AddComponent<Probe>();
        inactive.SetActive(false);

        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Euler(0, 90, 0));

        // The journal has been collecting since the constructor, so this exact list also shows
        // that building the template logged nothing and that the inactive child stayed silent in
        // the copy. The names p and c show that copies keep the source's name.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable" }, Probe.journal);
        Assert.True(copy.activeInHierarchy);
        Assert.False(copy.transform.Find("off")!.gameObject.activeSelf);
        Assert.True(new Vector3(1, 2, 3) == copy.transform.position);
        // Without a parent the copy becomes a root of the runtime; the next test checks the
        // opposite case.
        Assert.Contains(copy, host.runtime.rootObjects);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_the_templates_local_pose()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var template = GameObject.CreateTemplate("t");
        template.transform.localPosition = new Vector3(0, 1, 0);
        template.transform.localScale = new Vector3(2, 2, 2);
        var copy = EngineObject.Instantiate(template, parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        // The parent has no rotation or scale, so its (10, 0, 0) plus the local (0, 1, 0) gives
        // (10, 1, 0).
        Assert.True(new Vector3(10, 1, 0) == copy.transform.position);
        Assert.True(new Vector3(2, 2, 2) == copy.transform.localScale);
        Assert.DoesNotContain(copy, host.runtime.rootObjects);
    }

    [Fact]
    public void A_disabled_behaviour_is_copied_disabled()
    {
        var template = GameObject.CreateTemplate("t");
        template.AddComponent<Probe>().enabled = false;
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.GetComponent<Probe>()!.enabled);
        // A disabled behaviour still gets Awake, but no OnEnable.
        Assert.Equal(new[] { "t.Awake" }, Probe.journal);
    }
}

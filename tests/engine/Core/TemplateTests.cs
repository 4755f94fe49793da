/*
 * Checks what Scene.Instantiate copies and what it leaves shared. Build assembles a template tree
 * outside the scene whose components refer to each other, to the tree's own objects and to one
 * object outside it; the tests then copy it and compare the copy with the template. References
 * into the tree must lead to the copied counterparts, references out of it must stay as they are,
 * and collections must be separate. Further tests cover waking, copying an object that is already
 * live, and placement under a parent.
 */
using System.Numerics;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Core;

/// <summary>Templates that content code builds, and the copies <see cref="Scene.Instantiate(GameObject, Transform?, bool)"/> makes of them.</summary>
public class TemplateTests
{
    /// <summary>
    /// Holds one field for each kind of reference the copying has to deal with: object, transform,
    /// component, array, list, dictionary and set, some of them readonly. The initial values differ
    /// from those Build assigns, so a copy that was only constructed anew, without its fields being
    /// carried over, is caught.
    /// </summary>
    sealed class Dispenser : Component
    {
        public int uses = 3;
        public float speed = 1.5f;
        public string label = "tape";
        public Vector3 offset = new(1, 2, 3);
        public GameObject? nozzle;
        public Transform? nozzleTransform;
        public Roller? roller;
        public GameObject? outside;
        public GameObject?[] parts = Array.Empty<GameObject?>();
        public List<Roller> rollers = new();
        public readonly List<GameObject> spawned = new();
        public readonly Dictionary<string, GameObject> byName = new();
        public readonly HashSet<Roller> seen = new();
        public int awakes;
        /// <summary>
        /// Counts wakings. Being an ordinary field it is copied too, so a copy starts from its
        /// source's count.
        /// </summary>
        protected internal override void Awake() => awakes++;
    }

    sealed class Roller : Component
    {
        /// <summary>
        /// Points back at the dispenser, which in turn points at the roller. This cycle means that
        /// references can't be resolved by simply following and copying them one after another.
        /// </summary>
        public Dispenser? owner;
    }

    sealed class Built
    {
        public GameObject template = null!, nozzle = null!, outside = null!;
        public Dispenser dispenser = null!;
        public Roller roller = null!;
    }

    /// <summary>
    /// The template and its children come from the constructor and so belong to no scene, while the
    /// outside object is created in the scene and stands for whatever a template refers to beyond
    /// its own tree.
    /// </summary>
    static Built Build(Scene scene)
    {
        var b = new Built { template = new GameObject("Tape Dispenser"), outside = scene.Create("Cover2") };
        b.template.tag = "Tape";
        b.nozzle = new GameObject("Nozzle");
        b.nozzle.transform.SetParent(b.template.transform, false);
        b.nozzle.transform.localPosition = new Vector3(0, 0, 2);
        var off = new GameObject("Spare");
        // Switched off so that the copy can be checked for keeping a child's inactive state.
        off.SetActive(false);
        off.transform.SetParent(b.template.transform, false);
        b.dispenser = b.template.AddComponent<Dispenser>();
        b.roller = b.nozzle.AddComponent<Roller>();
        b.roller.owner = b.dispenser;
        var d = b.dispenser;
        d.uses = 7; d.speed = 2.5f; d.label = "wide"; d.offset = new Vector3(4, 5, 6);
        d.nozzle = b.nozzle; d.nozzleTransform = b.nozzle.transform; d.roller = b.roller; d.outside = b.outside;
        // Mixes an inner object, an outer one and null, so elements have to be handled one by one:
        // replaced, kept, and left empty.
        d.parts = new GameObject?[] { b.nozzle, b.outside, null };
        d.rollers.Add(b.roller);
        d.spawned.Add(b.nozzle);
        d.byName["nozzle"] = b.nozzle;
        d.seen.Add(b.roller);
        return b;
    }

    [Fact]
    public void Copy_HasTheTemplatesTreeComponentsAndFieldValues()
    {
        var scene = new TestScene().scene;
        var b = Build(scene);
        var copy = scene.Instantiate(b.template);
        var d = copy.GetComponent<Dispenser>()!;

        Assert.Equal("Tape Dispenser(Clone)", copy.name);
        Assert.Equal("Tape", copy.tag);
        Assert.Equal((7, 2.5f, "wide", new Vector3(4, 5, 6)), (d.uses, d.speed, d.label, d.offset));
        Assert.Equal(new[] { "Nozzle", "Spare" }, copy.transform.Children.Select(c => c.name));
        Assert.False(copy.transform.Find("Spare")!.gameObject.activeSelf);
        Assert.Equal(new Vector3(0, 0, 2), copy.transform.Find("Nozzle")!.localPosition);
        // Checked on the child rather than the root, since the whole tree has to enter the scene.
        Assert.Same(scene, copy.transform.Find("Nozzle")!.gameObject.scene);
    }

    [Fact]
    public void Copy_PointsInternalReferencesAtTheCopies_AndKeepsExternalOnes()
    {
        var scene = new TestScene().scene;
        var b = Build(scene);
        var copy = scene.Instantiate(b.template);
        var d = copy.GetComponent<Dispenser>()!;
        var nozzle = copy.transform.Find("Nozzle")!.gameObject;
        var roller = nozzle.GetComponent<Roller>()!;

        Assert.Same(nozzle, d.nozzle);
        Assert.Same(nozzle.transform, d.nozzleTransform);
        Assert.Same(roller, d.roller);
        // Both directions of the cycle must end at the copies; a roller still owned by the
        // template's dispenser would make changes there.
        Assert.Same(d, roller.owner);
        Assert.Same(b.outside, d.outside);
        Assert.Equal(new GameObject?[] { nozzle, b.outside, null }, d.parts);
        Assert.Equal(new[] { roller }, d.rollers);
        Assert.Equal(new[] { nozzle }, d.spawned);
        Assert.Same(nozzle, d.byName["nozzle"]);
        // The set has to hold the copied roller in place of the template's, so its entries need
        // the same replacement as a list's.
        Assert.Equal(new[] { roller }, d.seen);
    }

    [Fact]
    public void Copy_SharesNoCollectionWithItsTemplate()
    {
        var scene = new TestScene().scene;
        var b = Build(scene);
        var d = scene.Instantiate(b.template).GetComponent<Dispenser>()!;
        // Changes the copy in all five collections and then looks at the template, where a shared
        // instance would show as a missing element.
        d.parts[0] = null;
        d.rollers.Clear();
        d.spawned.Clear();
        d.byName.Clear();
        d.seen.Clear();
        var t = b.dispenser;
        Assert.Same(b.nozzle, t.parts[0]);
        Assert.Single(t.rollers);
        Assert.Single(t.spawned);
        Assert.Single(t.byName);
        Assert.Single(t.seen);
    }

    [Fact]
    public void Template_StaysAsleepAndUnchanged_WhileItsCopiesWake()
    {
        var scene = new TestScene().scene;
        var b = Build(scene);
        var copy = scene.Instantiate(b.template);
        scene.Instantiate(b.template);
        Assert.Equal(0, b.dispenser.awakes);
        Assert.Equal(1, copy.GetComponent<Dispenser>()!.awakes);
        Assert.Null(b.template.scene);
        // The template can't be found by name, and only the two copies turn up under its tag, so
        // scene lookups don't reach it.
        Assert.Null(scene.Find("Tape Dispenser"));
        Assert.Equal(2, scene.FindGameObjectsWithTag("Tape").Count);
    }

    [Fact]
    public void CopyOfALiveSceneObject_IsANewObjectTree()
    {
        var scene = new TestScene().scene;
        var b = Build(scene);
        var first = scene.Instantiate(b.template);
        // Copies a copy, so the name suffix is appended a second time. The counter goes from 0 on
        // the template to 1 on the first copy, and the second one starts at 1 and wakes to 2.
        var second = scene.Instantiate(first);
        var d = second.GetComponent<Dispenser>()!;
        Assert.Equal("Tape Dispenser(Clone)(Clone)", second.name);
        Assert.Same(second.transform.Find("Nozzle")!.gameObject, d.nozzle);
        // Field values come along (the counter too), and the copy wakes once on its own.
        Assert.Equal(first.GetComponent<Dispenser>()!.awakes + 1, d.awakes);
    }

    [Fact]
    public void CopyUnderAParent_KeepsLocalPlacementOrWorldPlacementAsAsked()
    {
        var scene = new TestScene().scene;
        var template = new GameObject("Hand Pivot");
        template.transform.localPosition = new Vector3(1, 0, 0);
        var parent = scene.Create("Parent");
        parent.transform.localPosition = new Vector3(0, 10, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);

        var local = scene.Instantiate(template, parent.transform);
        var world = scene.Instantiate(template, parent.transform, worldPositionStays: true);
        var placed = scene.Instantiate(template, new Vector3(5, 5, 5), Mathx.Euler(0, 90, 0), parent.transform);

        // The local position (1, 0, 0) is kept, so the parent's scale of 2 and its height of 10
        // give (2, 10, 0) in the world.
        Assert.Equal(new Vector3(2, 10, 0), local.transform.position);
        // Here the world position is kept instead, which under this parent means a local position
        // of (0.5, -5, 0).
        Assert.Equal(new Vector3(1, 0, 0), world.transform.position);
        // The position handed in is taken as a world position even though a parent is given.
        Assert.True(Vector3.Distance(new Vector3(5, 5, 5), placed.transform.position) < 1e-4f);
        // The local scale is kept as well, so the parent's scale still applies to the placed copy.
        Assert.Equal(Vector3.One, placed.transform.localScale);
    }
}

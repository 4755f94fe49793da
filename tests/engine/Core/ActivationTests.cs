/*
 * Checks when components get Awake, OnEnable and OnDisable, and which scene and parent objects end
 * up with after a move. Tests build small hierarchies, switch or re-parent objects and compare the
 * calls a Counter has seen. A component counts as enabled while it is enabled itself and its
 * object and all ancestors are active; calls follow changes of that combined state. Objects made
 * with new GameObject have no scene and sleep until they join one.
 */
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Core;

/// <summary>Wake-up, enable and disable as objects are switched, re-parented and brought in from templates.</summary>
public class ActivationTests
{
    sealed class Counter : Component
    {
        public int awakes, enables, disables;
        protected internal override void Awake() => awakes++;
        protected internal override void OnEnable() => enables++;
        protected internal override void OnDisable() => disables++;
    }

    /// <summary>
    /// The counter sits on a grandchild, so the change has to travel down through the moved child.
    /// </summary>
    [Theory]
    // child on?, old parent on?, new parent on? -> enabled afterwards, enables and disables the move caused
    [InlineData(true, true, false, false, 0, 1)]
    [InlineData(true, false, true, true, 1, 0)]
    [InlineData(true, true, true, true, 0, 0)]
    [InlineData(true, false, false, false, 0, 0)]
    [InlineData(false, true, true, false, 0, 0)]
    [InlineData(false, false, true, false, 0, 0)]
    public void Reparenting_EnablesOrDisablesAsTheNewPlaceDecides(bool childOn, bool fromOn, bool toOn, bool enabledAfter, int enables, int disables)
    {
        var t = new TestScene();
        var from = t.scene.Create("From");
        var to = t.scene.Create("To");
        from.SetActive(fromOn);
        to.SetActive(toOn);
        var child = t.scene.Create("Child", from.transform);
        var grandchild = t.scene.Create("Grandchild", child.transform).AddComponent<Counter>();
        child.SetActive(childOn);
        // Setup has already raised calls: a child switched off under an active parent leaves one
        // enable and one disable. Subtracting these counts isolates the move.
        int enablesBefore = grandchild.enables, disablesBefore = grandchild.disables;

        child.transform.SetParent(to.transform);

        Assert.Equal(enabledAfter, grandchild.isActiveAndEnabled);
        Assert.Equal(enables, grandchild.enables - enablesBefore);
        Assert.Equal(disables, grandchild.disables - disablesBefore);
    }

    /// <summary>
    /// onChild is enabled on creation, disabled with the parent and enabled again. offChild gets
    /// its one disable from its own switch, so the parent going off and on adds nothing.
    /// </summary>
    [Fact]
    public void SwitchingAParentOn_LeavesChildrenThatAreOffThemselvesOff()
    {
        var t = new TestScene();
        var parent = t.scene.Create("Parent");
        var onChild = t.scene.Create("On", parent.transform).AddComponent<Counter>();
        var offChild = t.scene.Create("Off", parent.transform).AddComponent<Counter>();
        offChild.gameObject.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal((1, 2, 1), (onChild.awakes, onChild.enables, onChild.disables));
        Assert.Equal((1, 1, 1), (offChild.awakes, offChild.enables, offChild.disables));
        Assert.False(offChild.isActiveAndEnabled);
    }

    /// <summary>
    /// Awake is put off until the first activation and not repeated; on, off, on then gives two
    /// enables and one disable.
    /// </summary>
    [Fact]
    public void ComponentOnAnInactiveObject_WakesOnlyWhenTheObjectFirstBecomesActive()
    {
        var t = new TestScene();
        var go = t.scene.Create("Go");
        go.SetActive(false);
        var c = go.AddComponent<Counter>();
        Assert.Equal(0, c.awakes);
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal((1, 2, 1), (c.awakes, c.enables, c.disables));
    }

    /// <summary>
    /// The object is built outside the scene so that the component can be disabled before it wakes.
    /// Setting enabled later raises OnEnable at once, without a frame in between.
    /// </summary>
    [Fact]
    public void DisabledComponent_WakesButIsNotEnabled()
    {
        var t = new TestScene();
        var go = new GameObject("T");
        var c = go.AddComponent<Counter>();
        c.enabled = false;
        t.scene.Add(go);
        Assert.Equal((1, 0), (c.awakes, c.enables));
        c.enabled = true;
        Assert.Equal(1, c.enables);
    }

    /// <summary>
    /// Parenting under a scene object is enough to bring a template in: its subtree takes on that
    /// scene and can be found by name.
    /// </summary>
    [Fact]
    public void TemplateComponents_SleepUntilTheTemplateJoinsASceneObject()
    {
        var t = new TestScene();
        var template = new GameObject("Template");
        var c = template.AddComponent<Counter>();
        var inner = new GameObject("Inner");
        inner.transform.SetParent(template.transform);
        Assert.Equal(0, c.awakes);
        Assert.False(template.activeInHierarchy);

        template.transform.SetParent(t.scene.Create("Holder").transform);

        Assert.Equal((1, 1), (c.awakes, c.enables));
        Assert.Same(t.scene, inner.scene);
        Assert.Same(inner, t.scene.Find("Inner"));
    }

    /// <summary>
    /// A refused move must not be half done, so both sides of the old link, the template's child
    /// count and the scene are checked after the throw.
    /// </summary>
    [Fact]
    public void MovingASceneObjectUnderATemplate_IsRefused_AndChangesNothing()
    {
        var t = new TestScene();
        var parent = t.scene.Create("Parent");
        var obj = t.scene.Create("Obj", parent.transform);
        var template = new GameObject("Template");

        Assert.Throws<InvalidOperationException>(() => obj.transform.SetParent(template.transform));

        Assert.Same(parent.transform, obj.transform.parent);
        Assert.Contains(obj.transform, parent.transform.Children);
        Assert.Equal(0, template.transform.childCount);
        Assert.Same(t.scene, obj.scene);
    }

    /// <summary>
    /// A parent placed below its own child would close a loop in the hierarchy.
    /// </summary>
    [Fact]
    public void ParentingUnderOwnDescendant_IsRefused()
    {
        var t = new TestScene();
        var a = t.scene.Create("A");
        var b = t.scene.Create("B", a.transform);
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
        Assert.Null(a.transform.parent);
    }

    /// <summary>
    /// rootObjects lists objects without a parent; SetParent(null) puts B back there without taking
    /// it out of the scene.
    /// </summary>
    [Fact]
    public void Reparenting_KeepsTheTopLevelListInStep()
    {
        var t = new TestScene();
        var a = t.scene.Create("A");
        var b = t.scene.Create("B");
        b.transform.SetParent(a.transform);
        Assert.DoesNotContain(b, t.scene.rootObjects);
        b.transform.SetParent(null);
        Assert.Contains(b, t.scene.rootObjects);
        Assert.Same(t.scene, b.scene);
    }
}

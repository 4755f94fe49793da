/*
 * Checks how a scene finds objects by name, path and tag, and how components are collected from a
 * subtree. Each test builds its objects in a fresh TestScene, switches off or destroys some where
 * needed and compares what a lookup returns.
 */
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Core;

public class FindTests
{
    /// <summary>
    /// Cover2 is on itself but not found while its parent is off, so the state of the whole
    /// ancestor chain counts. The second Grid is found although an inactive one joined earlier.
    /// </summary>
    [Fact]
    public void FindByName_SeesActiveObjectsOnly_IncludingThoseUnderASwitchedOffParent()
    {
        var t = new TestScene();
        var off = t.scene.Create("Grid");
        off.SetActive(false);
        var parentOff = t.scene.Create("Stage");
        var under = t.scene.Create("Cover2", parentOff.transform);
        parentOff.SetActive(false);

        Assert.Null(t.scene.Find("Grid"));
        Assert.Null(t.scene.Find("Cover2"));

        var on = t.scene.Create("Grid");
        Assert.Same(on, t.scene.Find("Grid"));
        parentOff.SetActive(true);
        Assert.Same(under, t.scene.Find("Cover2"));
    }

    [Fact]
    public void FindByName_ReturnsTheFirstActiveInJoiningOrder()
    {
        var t = new TestScene();
        var first = t.scene.Create("Item1");
        t.scene.Create("Item1");
        Assert.Same(first, t.scene.Find("Item1"));
    }

    /// <summary>
    /// The first part must name a top-level object and each further part a direct child:
    /// Root/Cover2 skips Box, and Box/Cover2 starts a level too low.
    /// </summary>
    [Theory]
    [InlineData("Root/Box/Cover2", true)]
    [InlineData("Root/Box", true)]
    [InlineData("Root/Cover2", false)]
    [InlineData("Box/Cover2", false)]
    public void FindByPath_WalksDownFromATopLevelObject(string path, bool found)
    {
        var t = new TestScene();
        var root = t.scene.Create("Root");
        var box = t.scene.Create("Box", root.transform);
        t.scene.Create("Cover2", box.transform);
        Assert.Equal(found, t.scene.Find(path) != null);
    }

    [Fact]
    public void FindAllByTag_SeesActiveObjectsOnly_AndDestroyedOnesUntilTheFrameEnds()
    {
        var t = new TestScene();
        var a = t.scene.Create("A"); a.tag = "Item";
        var b = t.scene.Create("B"); b.tag = "Item";
        var c = t.scene.Create("C"); c.tag = "Item";
        var other = t.scene.Create("D"); other.tag = "Ball";
        c.SetActive(false);

        // Destroy only marks B, so the query before the step still returns it. C is missing both
        // times because it is inactive.
        Component.Destroy(b);
        Assert.Equal(new[] { a, b }, t.scene.FindGameObjectsWithTag("Item"));
        t.Step();
        Assert.Equal(new[] { a }, t.scene.FindGameObjectsWithTag("Item"));
        Assert.Same(other, t.scene.FindWithTag("Ball"));
    }

    sealed class Mark : Component { }

    /// <summary>
    /// Under is active itself but sits below Off, so a search starting at it doesn't even return
    /// its own Mark unless inactive objects are included.
    /// </summary>
    [Fact]
    public void ComponentsInChildren_SkipInactiveObjectsUnlessAsked()
    {
        var t = new TestScene();
        var root = t.scene.Create("Root");
        var on = t.scene.Create("On", root.transform); on.AddComponent<Mark>();
        var off = t.scene.Create("Off", root.transform); off.AddComponent<Mark>();
        var under = t.scene.Create("Under", off.transform); under.AddComponent<Mark>();
        off.SetActive(false);

        Assert.Single(root.GetComponentsInChildren<Mark>());
        Assert.Equal(3, root.GetComponentsInChildren<Mark>(includeInactive: true).Count);
        Assert.Empty(under.GetComponentsInChildren<Mark>());
        Assert.Null(under.GetComponentInChildren<Mark>());
        Assert.NotNull(under.GetComponentInChildren<Mark>(includeInactive: true));
    }
}

/*
 * Checks that scene lookups allocate no memory and that Transform.Find follows a path strictly.
 * The allocation test warms up with one call, then measures 100 more on the current thread's
 * allocation counter.
 */
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Core;

/// <summary>Lookups that game code and its tools make every frame: by name and by path, found or not.</summary>
[Collection(nameof(SoloCollection))]
public class FindAllocationTests
{
    /// <summary>
    /// Hits, a miss, a leading slash and a plain name are all tried, and the total must be exactly
    /// 0 bytes.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Fade", true)]
    [InlineData("/Canvas/WinPanel/Title", true)]
    [InlineData("Canvas/Missing", false)]
    [InlineData("Truck", true)]
    public void LookupsByNameAndPath_AllocateNothing(string path, bool found)
    {
        var t = new TestScene();
        var canvas = t.scene.Create("Canvas");
        t.scene.Create("Fade", canvas.transform);
        var panel = t.scene.Create("WinPanel", canvas.transform);
        t.scene.Create("Title", panel.transform);
        t.scene.Create("Truck");
        // The first call may fill the runtime's own caches.
        Assert.Equal(found, t.scene.Find(path) != null);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) t.scene.Find(path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Each part must name a direct child, so Title alone fails as a grandchild of Root. An empty
    /// part matches nothing, which is why a trailing or doubled slash gives null.
    /// </summary>
    [Theory]
    [InlineData("Panel/Title", "Title")]
    [InlineData("Panel", "Panel")]
    [InlineData("Panel/", null)]
    [InlineData("Panel//Title", null)]
    [InlineData("Title", null)]
    public void TransformPaths_WalkDownOnePartAtATime(string path, string? expected)
    {
        var t = new TestScene();
        var root = t.scene.Create("Root");
        var panel = t.scene.Create("Panel", root.transform);
        t.scene.Create("Title", panel.transform);
        Assert.Equal(expected, root.transform.Find(path)?.name);
    }
}

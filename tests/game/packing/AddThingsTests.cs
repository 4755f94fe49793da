using Parcel.Game.Packing;
using Xunit;

namespace Parcel.Tests.Game.Packing;

[Collection(GameCollection.Name)]
public class AddThingsTests
{
    [Fact]
    public void EachPressOfL_DropsOneItemAboveTheSpawner_WithinItsSpot()
    {
        var run = new GameRun().Started();
        var spawner = run.scene.Find("ItemSpawner")!;
        var made = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            run.host.PressKey(Key.L);
            run.host.Step();
            // Checked in the frame it was made, before physics moves it. It is the spawner's newest child: one made
            // earlier may have fallen into the box already, which takes it from the spawner.
            var t = spawner.transform.GetChild(spawner.transform.childCount - 1);
            Assert.DoesNotContain(t.gameObject, made);
            made.Add(t.gameObject);
            var p = t.localPosition;
            Assert.Equal(3f, p.Y);
            Assert.InRange(p.X, -1f, 1f);
            Assert.InRange(p.Z, -0.5f, 0.5f);
            run.host.ReleaseKey(Key.L);
            run.host.Step();
        }
        Assert.All(made, go =>
        {
            Assert.Equal("Item", go.tag);
            Assert.NotNull(go.GetComponent<item>());
        });
    }

    [Fact]
    public void ASpawnedItem_KeepsItsAuthoredShape()
    {
        var run = new GameRun().Started();
        run.host.PressKey(Key.L);
        run.host.Step();
        var made = run.scene.Find("ItemSpawner")!.transform.GetChild(0).gameObject;
        run.host.Step();
        var it = made.GetComponent<item>()!;
        Assert.EndsWith("(Clone)", made.name);
        Assert.InRange(it.type, 1, 7);
        Assert.Equal($"Item{it.type}(Clone)", made.name);
    }
}

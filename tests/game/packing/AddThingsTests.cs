using Parcel.Engine;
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
        for (int i = 0; i < 3; i++)
        {
            run.host.PressKey(Key.L);
            run.host.Step();
            // Checked in the frame it was made, before physics moves it.
            var p = spawner.transform.GetChild(i).localPosition;
            Assert.Equal(3f, p.Y);
            Assert.InRange(p.X, -1f, 1f);
            Assert.InRange(p.Z, -0.5f, 0.5f);
            run.host.ReleaseKey(Key.L);
            run.host.Step();
        }
        var made = spawner.transform.Children.Select(c => c.gameObject).ToList();
        Assert.Equal(3, made.Count);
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

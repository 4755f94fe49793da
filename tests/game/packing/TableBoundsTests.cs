/*
 * Two theories put a body outside the table, one by a scripted drag and one by writing its
 * position directly, then let the game run for seconds and check where it ends up. Each case
 * starts from its own GameRun, advanced by Started so that the items exist. Both finish in one
 * shared assertion on place, visibility and speed.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Game.Packing;

/// <summary>A body that leaves the table's world comes back onto the table, where the player can see and take it.</summary>
[Collection(GameCollection.Name)]
public class TableBoundsTests
{
    /// <summary>Where the first item of level 1 is carried to (screen pixels, far outside the 540 × 960 picture) and let go.</summary>
    public static TheoryData<string, float, float> Throws => new()
    {
        { "past the left edge", -4000, 300 },
        { "past the right edge", 4500, 300 },
        { "past the front edge", 270, -6000 },
        { "behind the box, past the far edge", 270, 9000 },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void AnItemDraggedPastTheTablesEdge_ComesBackOntoTheTable_InView(string where, float x, float y)
    {
        var run = new GameRun().Started();
        var item = run.scene.FindGameObjectsWithTag(Tags.Item)[0];
        var cam = run.scene.mainCamera!;
        var from = cam.WorldToScreenPoint(item.transform.position);
        // Stroke times are on the scene clock, which Started has moved to about 0.25 s: the press
        // comes at 0.4 and the release at 0.9, about half a second before this run ends.
        run.host.script.Add(new InputScript.Stroke(new Vector2(from.X, from.Y), new Vector2(x, y), 0.4, 0.5));
        run.host.RunFor(1.2);
        // Guards against an empty pass: had the stroke missed, the item would still lie on the
        // table and satisfy the final check. One exceeded limit is enough.
        Assert.True(item.transform.position.Y > -0.5f || MathF.Abs(item.transform.position.X) > 7 || MathF.Abs(item.transform.position.Z) > 8,
            $"{where}: the stroke did not carry the item off the table ({item.transform.position})");
        run.host.RunFor(5);
        AssertRestsOnTheTableInView(run, item, where);
    }

    [Theory]
    [InlineData("an item sunk below the floor", "Item", 0, -60, -2)]
    [InlineData("an item falling beside the table", "Item", 9, 2, -3)]
    [InlineData("a ball beside the table", "Ball", -8, 1, 1)]
    [InlineData("an item at no number at all", "Item", float.NaN, float.NaN, float.NaN)]
    public void ABodyBelowTheFloor_IsPutBackOnTheTable_InView(string what, string tag, float x, float y, float z)
    {
        var run = new GameRun().Started();
        GameObject body;
        if (tag == "Item") body = run.scene.FindGameObjectsWithTag(Tags.Item)[0];
        else
        {
            body = run.scene.Create("Ball");
            body.tag = Tags.Ball;
            body.AddComponent<SphereCollider>().radius = 0.05f;
            body.AddComponent<Rigidbody>();
        }
        body.transform.position = new Vector3(x, y, z);
        var rb = body.GetComponent<Rigidbody>()!;
        // The body starts out falling fast, so the final speed check also shows that this motion
        // was lost.
        rb.velocity = new Vector3(0, -20, 0);
        run.host.RunFor(6);
        AssertRestsOnTheTableInView(run, body, what);
    }

    static void AssertRestsOnTheTableInView(GameRun run, GameObject body, string what)
    {
        var p = body.transform.position;
        // Comparisons with NaN are false, so the NaN case passes only once the position is a real
        // number again.
        Assert.True(p.Y > -0.05f && p.Y < 1f, $"{what}: {body.name} is not on the table top ({p})");
        Assert.True(MathF.Abs(p.X) < 7 && MathF.Abs(p.Z) < 8, $"{what}: {body.name} is off the table ({p})");
        var s = run.scene.mainCamera!.WorldToScreenPoint(p);
        var size = run.scene.screenSize;
        // Depth must be positive too, because a point behind the camera can still project inside
        // the picture.
        Assert.True(s.X > 0 && s.X < size.X && s.Y > 0 && s.Y < size.Y && s.Z > 0, $"{what}: {body.name} is out of view at screen {s}");
        Assert.True(body.GetComponent<Rigidbody>()!.velocity.Length() < 0.5f, $"{what}: {body.name} still moves");
    }
}

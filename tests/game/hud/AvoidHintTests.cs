/*
 * Checks when the HUD tells the player that a piece sticks out of the box. Pieces are carried with
 * simulated pointer strokes and dropped on grid cells, and the pill object inside AvoidHint is
 * then read for being on or off. It shows only during packing, with the forbidden zone occupied
 * and no piece in hand.
 */
using Parcel.Game.Content;
using Parcel.Game.Hud;
using Parcel.Game.Packing;
using Xunit;

namespace Parcel.Tests.Game.Hud;

[Collection(GameCollection.Name)]
public class AvoidHintTests
{
    static GameObject Piece(GameRun run, string name) => run.scene.FindGameObjectsWithTag(Tags.Item).First(g => g.name == name);

    static System.Numerics.Vector3 At(GameRun run, int column, int row) => run.scene.Find(Names.Grid)!.GetComponent<grid>()!.getSectorPos(column, row);

    [Fact]
    public void APiecePokingOverTheRim_BringsUpTheHint_UntilItIsPickedUp()
    {
        var run = new GameRun().Started();
        var pill = run.scene.Find("AvoidHint")!.transform.Find("Pill")!.gameObject;
        var single = Carry.Press(run, Piece(run, "Item1"));
        Carry.MoveTo(run, Carry.PointerFor(run, single, At(run, 3, 2)));
        Carry.Release(run);
        // The dropped piece needs time to fall and settle before the hint is judged.
        run.host.RunFor(1.5);
        Assert.False(pill.activeSelf, "the hint shows while every piece lies in the box");

        // A second piece let go over the first rests on it, over the rim.
        var pair = Carry.Press(run, Piece(run, "Item2"));
        // The same cell as the first piece, so the second cannot reach the floor of the box.
        Carry.MoveTo(run, Carry.PointerFor(run, pair, At(run, 3, 2)));
        Assert.False(pill.activeSelf, "the hint shows while a piece is held");
        Carry.Release(run);
        run.host.RunFor(1.5);
        Assert.True(run.player.boxAvoid);
        Assert.True(pill.activeSelf, "no hint while the forbidden zone holds the packing up");
        Assert.Equal(GameText.Of(run.scene).table.tooHigh, pill.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text);

        Carry.Press(run, Piece(run, "Item2"));
        run.host.Step();
        Assert.False(pill.activeSelf, "the hint stays once the piece is picked up");
    }

    [Fact]
    public void TheHint_IsShut_OutsideThePackingStep()
    {
        var run = new GameRun().Started();
        var pill = run.scene.Find("AvoidHint")!.transform.Find("Pill")!.gameObject;
        // The flag is raised by hand, so the tape state alone is what keeps the hint shut.
        run.player.boxAvoid = true;
        run.player.state = StageState.tape;
        run.host.Step();
        Assert.False(pill.activeSelf);
    }
}

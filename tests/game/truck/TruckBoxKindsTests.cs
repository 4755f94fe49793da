/*
 * Checks the fixed rules for the kinds of box: the type read from the object's name, its weight
 * and shape, the half of the truck it loads, and the anchor cell it may take. These are pure
 * functions, so no scene is needed.
 */
using Parcel.Game.Truck;
using Xunit;

namespace Parcel.Tests.Game.Truck;

public class TruckBoxKindsTests
{
    /// <summary>
    /// The match is exact, including case and suffix. Any other name gives type 0, which weighs
    /// nothing and is not square.
    /// </summary>
    [Theory]
    [InlineData("Box1", 1, 1, false)]
    [InlineData("Box2", 2, 2, false)]
    [InlineData("Box3", 3, 2, true)]
    [InlineData("Box4", 4, 3, true)]
    [InlineData("Box5", 0, 0, false)]
    [InlineData("box1", 0, 0, false)]
    [InlineData("Box1(Clone)", 0, 0, false)]
    [InlineData("Box", 0, 0, false)]
    public void TheKind_ComesFromTheExactName_WithItsWeightAndSize(string name, int type, int weight, bool square)
    {
        Assert.Equal(type, TruckBoxKinds.TypeFromName(name));
        Assert.Equal(weight, TruckBoxKinds.Weight(type));
        Assert.Equal(square, TruckBoxKinds.IsSquare(type));
    }

    // −1 left, 0 neither, +1 right, for anchor columns 1 to 5.
    [Theory]
    [InlineData(1, new[] { -1, -1, 0, 1, 1 })]
    [InlineData(2, new[] { -1, -1, 0, 1, 1 })]
    [InlineData(3, new[] { -1, -1, 1, 1, 1 })]
    [InlineData(4, new[] { -1, -1, 1, 1, 1 })]
    public void TheWholeWeight_LiesOnTheHalfItsAnchorColumnGives(int type, int[] sides)
    {
        // Column 3 is the middle: a small box there loads neither half, while a square one also
        // covers column 4 and counts on the right.
        for (int column = 1; column <= 5; column++)
            Assert.Equal(sides[column - 1], TruckBoxKinds.Side(type, column));
    }

    [Theory]
    [InlineData(3, 5, 5, 4, 4)]
    [InlineData(4, 5, 2, 4, 2)]
    [InlineData(4, 2, 5, 2, 4)]
    [InlineData(3, 4, 4, 4, 4)]
    [InlineData(3, 1, 1, 1, 1)]
    [InlineData(1, 5, 5, 5, 5)]
    [InlineData(2, 5, 1, 5, 1)]
    public void ASquareAnchor_MovesInToColumnAndRowFour_ASmallOneStays(int type, int x, int y, int ax, int ay)
    {
        // A square box covers its anchor and the next cell each way, so an anchor at 5 would need
        // a sixth column or row.
        Assert.Equal((ax, ay), TruckBoxKinds.ClampAnchor(type, x, y));
    }
}

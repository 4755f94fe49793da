namespace Parcel.Game.Truck;

/// <summary>
/// The four packed boxes of the truck stage, told apart by their object's name: "Box1" and "Box2" fill one cell,
/// "Box3" and "Box4" a square of 2 × 2 cells from their anchor; they weigh 1, 2, 2 and 3. A box's whole weight
/// lies on one half of the platform, chosen by its column; a one-cell box in the middle column weighs on neither.
/// </summary>
public static class TruckBoxKinds
{
    public const int Columns = 5, Rows = 5;

    /// <summary>1 to 4 for "Box1" to "Box4", compared exactly; 0 for any other name.</summary>
    public static int TypeFromName(string name) =>
        name.Length == 4 && name.StartsWith(Names.TruckBoxPrefix, StringComparison.Ordinal) && name[3] >= '1' && name[3] <= '4' ? name[3] - '0' : 0;

    public static int Weight(int type) => type switch { 1 => 1, 2 => 2, 3 => 2, 4 => 3, _ => 0 };

    /// <summary>True for the kinds that cover 2 × 2 cells.</summary>
    public static bool IsSquare(int type) => type is 3 or 4;

    /// <summary>
    /// The half that a box of <paramref name="type"/> anchored in <paramref name="column"/> weighs on: −1 the left,
    /// +1 the right, 0 neither. A square box anchored in column 2 covers 2 and 3 and counts on the left; one in
    /// column 3 covers 3 and 4 and counts on the right.
    /// </summary>
    public static int Side(int type, int column) => type switch
    {
        1 or 2 => column < 3 ? -1 : column > 3 ? 1 : 0,
        3 or 4 => column <= 2 ? -1 : 1,
        _ => 0,
    };

    /// <summary>A square box's anchor moves in from the last column and row, so that its four cells stay on the grid.</summary>
    public static (int x, int y) ClampAnchor(int type, int x, int y)
    {
        if (!IsSquare(type)) return (x, y);
        return (x >= Columns ? Columns - 1 : x, y >= Rows ? Rows - 1 : y);
    }
}

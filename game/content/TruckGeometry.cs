using System.Numerics;

namespace Parcel.Game.Content;

/// <summary>
/// Measures of the delivery truck, in the truck's own frame: its origin on the road under the middle of the loading
/// platform, +z towards the cab (the way it drives off), +x to the right as the camera sees it from behind. The
/// platform's 5 × 5 cells are 0.8 square: columns 1 to 5 from left to right, rows 1 to 5 from the cab back towards
/// the tailgate. The platform tilts about its long middle line at <see cref="PlatformPivot"/>.
/// </summary>
public static class TruckGeometry
{
    public const int Columns = 5, Rows = 5;
    public const float Cell = 0.8f;
    /// <summary>The tilting platform's pivot, in the body's frame: the middle of the deck's underside.</summary>
    public static readonly Vector3 PlatformPivot = new(0, 2.45f, 0);
    public const float DeckThickness = 0.15f;
    /// <summary>Half the deck's width and length: the cells and a small margin.</summary>
    public const float DeckHalf = 2.3f;
    /// <summary>Height of the deck's top above the road while the truck stands level.</summary>
    public static float DeckTop => PlatformPivot.Y + DeckThickness;

    /// <summary>"TubePivot", the point on the cab's roof that magnet coins are pulled towards, in the truck's frame.</summary>
    public static readonly Vector3 TubePivot = new(0, 4.5f, 3.3f);

    /// <summary>Where the cab begins (its back wall) and ends (its front bumper), along z.</summary>
    public const float CabBack = 2.35f, CabFront = 4.5f;
    public const float WheelRadius = 0.75f, WheelX = 1.62f, RearAxle = -1.0f, FrontAxle = 3.45f;

    /// <summary>The point a box is set down on in cell (column, row), in the platform's frame (just above the deck).</summary>
    public static Vector3 CellCenter(int column, int row) =>
        new((column - 3) * Cell, DeckThickness + 0.006f, (3 - row) * Cell);

    // The four kinds of box, by type 1 to 4: footprint (x and z) and height. Heavier boxes stand taller.
    public const float SmallSide = Cell - 0.1f, LargeSide = 2 * Cell - 0.1f;
    public static float BoxHeight(int type) => type switch { 1 => 0.55f, 2 => 0.8f, 3 => 0.6f, _ => 0.9f };
    public static float BoxSide(int type) => type is 3 or 4 ? LargeSide : SmallSide;

    /// <summary>
    /// Centre of a box's block relative to its origin, which lies at the bottom of its anchor cell: a square box
    /// reaches one column right (+x) and one row back (−z) from there.
    /// </summary>
    public static Vector3 BoxCenter(int type) =>
        type is 3 or 4 ? new Vector3(Cell / 2, BoxHeight(type) / 2, -Cell / 2) : new Vector3(0, BoxHeight(type) / 2, 0);

    /// <summary>
    /// The no-stacking zone's floor above the deck: over the tallest box, under any two boxes stacked on each other.
    /// </summary>
    public const float CheckerFloor = 1.0f, CheckerThickness = 0.3f;
}

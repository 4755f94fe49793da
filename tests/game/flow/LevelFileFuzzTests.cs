using System.Text;
using CsCheck;
using Parcel.Game.Content;
using Parcel.Game.Flow;
using Parcel.Game.Packing;
using Parcel.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Parcel.Tests.Game.Flow;

/// <summary>
/// Level files as a careless designer or a damaged disk makes them: mostly well-formed entries with odd values, some
/// entries of the wrong kind, many items, and now and then a file cut short or with one byte flipped. Whatever the
/// file, reading it never throws; it is left out with exactly one line naming it, or it loads with every value
/// inside the table, the grid and the truck stage, and any line it costs names a truck-stage entry.
/// </summary>
public class LevelFileFuzzTests(ITestOutputHelper output)
{
    // Mostly about the limits of where a thing may lie (numbers either side of them), now and then anything at all.
    static Gen<string> Near(double lo, double hi) => Gen.Frequency(
        (40, Gen.Double[lo, hi].Select(d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture))),
        (1, Gen.OneOf<string>("0", "-0", "7", "-8", "180", "-180.0001", "1e39", "-3.4e38", "3.4e38", "1e400", "1e-400", "2147483648", "1E2", "\"1\"", "null", "true")));

    static readonly Gen<string> Number = Near(-7.5, 7.5);

    static readonly Gen<string> Junk = Gen.OneOf<string>("[1, 2]", "null", "\"Item1\"", "{}", "[]", "[null]", "{\"shape\": {}}", "-1", "\"\"", "true");

    static readonly Gen<string> Shape = Gen.Frequency(
        (60, Gen.Int[1, 7].Select(i => $"\"Item{i}\"")),
        (1, Gen.OneOf<string>("\"Item0\"", "\"Item8\"", "\"item1\"", "\"Item1 \"", "1", "null", "\"\"")));

    static readonly Gen<string> Kind = Gen.Frequency(
        (40, Gen.Int[1, 4].Select(i => $"\"Box{i}\"")),
        (1, Gen.OneOf<string>("\"Box0\"", "\"Box5\"", "\"box1\"", "4", "null")));

    // A field that is nearly always there.
    static Gen<string> Field(string name, Gen<string> value) =>
        Gen.Frequency((60, value.Select(v => $"\"{name}\": {v}")), (1, Gen.Const("")));

    static string Object(params string[] fields) => "{ " + string.Join(", ", fields.Where(f => f.Length > 0)) + " }";

    static readonly Gen<string> Item = Gen.Frequency(
        (80, Gen.Select(Field("shape", Shape), Field("x", Near(-2.2, 2.2)), Field("z", Near(-5, -1.6)), Field("turn", Number)).Select((a, b, c, d) => Object(a, b, c, d))),
        (1, Junk));

    static readonly Gen<string> TruckBox = Gen.Frequency(
        (40, Gen.Select(Field("kind", Kind), Field("x", Near(-3.4, 3.4)), Field("z", Near(-6.8, -2.6))).Select((a, b, c) => Object(a, b, c))),
        (1, Junk));

    static readonly Gen<string> Truck = Gen.Frequency(
        (6, Gen.Frequency((9, TruckBox.List[0, 12]), (1, TruckBox.List[20, 40])).Select(b => "{ \"boxes\": [ " + string.Join(", ", b) + " ] }")),
        (1, Junk));

    static readonly Gen<string> Level =
        Gen.Select(Gen.Frequency((19, Item.List[1, 6]), (1, Item.List[0, 40])), Truck, Gen.Bool)
            .Select((items, truck, named) => "{ " + (named ? "\"name\": \"fuzz\", " : "") + "\"items\": [ " + string.Join(", ", items) + " ], \"truck\": " + truck + " }");

    // Now and then the file is cut short or has one bit flipped.
    static readonly Gen<byte[]> LevelBytes =
        Gen.Select(Level, Gen.Int[0, 19], Gen.Int[0, int.MaxValue], Gen.Int[0, 7]).Select((text, damage, at, bit) =>
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            if (damage == 0) return bytes[..(at % bytes.Length)];
            if (damage == 1) bytes[at % bytes.Length] ^= (byte)(1 << bit);
            return bytes;
        });

    [Fact]
    public void AnyLevelFile_IsLeftOutWithOneLine_OrLoadsWithinTheTableGridAndTruckStage()
    {
        int loaded = 0, truckLines = 0;
        SeededCases.Run(LevelBytes, 6000, seed: 2026_10_01, bytes =>
        {
            var lines = new List<string>();
            var level = LevelFile.Parse("level09.json", bytes, lines.Add);
            Assert.All(lines, l => Assert.Contains("level09.json", l));
            Assert.All(lines, l => Assert.DoesNotContain("\n", l));
            if (level == null)
            {
                // One line for what breaks the file, after those of the truck-stage entries it lost on the way.
                Assert.Contains("left out", lines.Last());
                Assert.All(lines.SkipLast(1), l => Assert.Contains("truck", l));
                return;
            }
            Assert.All(lines, l => Assert.Contains("truck", l));
            loaded++;
            truckLines += lines.Count;
            Assert.NotEmpty(level.items);
            Assert.True(level.items.Sum(i => ItemShapes.Offsets(i.shape).Length) <= 20);
            Assert.All(level.items, i =>
            {
                Assert.InRange(i.shape, 1, 7);
                Assert.InRange(i.x, -(float)LevelFile.itemReachX, (float)LevelFile.itemReachX);
                Assert.InRange(i.z, (float)LevelFile.itemNearestZ, (float)LevelFile.itemFarthestZ);
                Assert.InRange(i.turn, -180f, 180f);
            });
            Assert.True(level.boxes.Sum(b => b.kind <= 2 ? 1 : 4) <= 25);
            Assert.NotEmpty(level.boxes);
            Assert.All(level.boxes, b =>
            {
                Assert.InRange(b.kind, 1, 4);
                Assert.InRange(b.x, -(float)LevelFile.boxReachX, (float)LevelFile.boxReachX);
                Assert.InRange(b.z, (float)LevelFile.boxNearestZ, (float)LevelFile.boxFarthestZ);
            });
        }, b => Encoding.UTF8.GetString(b), output, "level files");
        output.WriteLine($"level files: {loaded} loaded, {truckLines} truck-stage entries left out among them");
        // Both ways out are exercised, or the generator has drifted.
        Assert.InRange(loaded, 600, 5400);
    }
}

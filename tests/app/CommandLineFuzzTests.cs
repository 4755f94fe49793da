using CsCheck;
using Parcel.App;
using Parcel.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Parcel.Tests.App;

/// <summary>
/// Argument lists as a hurried developer types them: options in any order, good values, values of the wrong kind,
/// empty ones and ones far past the limits. Whatever the list, parsing either refuses it with one line that starts
/// with "parcel: " and names the argument, or gives a command line whose every value is inside the limits.
/// </summary>
public class CommandLineFuzzTests(ITestOutputHelper output)
{
    static readonly string[] Options =
        { "--headless", "--size", "--data-dir", "--seed", "--scene", "--frames", "--seconds", "--press", "--drag", "--dump", "--fixed-step", "--call", "--shot", "--help", "-h", "--autoplay", "--levels" };

    static readonly Gen<string> Value = Gen.OneOf<string>(
        "", " ", "0", "-1", "1.5", "60", "86400", "86400.01", "1e308", "NaN", "Infinity", "2147483647", "5184000", "5184001",
        "540x960", "16x16", "8193x10", "x", "game", "demo", "ui", "nowhere", "/tmp", "out/", "dump.json", "a/b.png",
        "C@1", "C@1,,Q@2", "Space@2+0.5", "Q@86401", "C@1+1e308", "Z@-1", "Nope@1",
        "1,2:3,4@1+0.5", "1,2:3,4@1+0.5;", "1e30,2:3,4@1+1", "1,2:3,4@86400+1", "1,2@3",
        "1.5:Player.boxFail", "1:Player", "1e308:Player.boxFail", "2:shot.png", "90000:shot.png", "1:", ":x", "1:/tmp");

    // Now and then a value with a line break, an escape sequence or a lone surrogate in it.
    static readonly Gen<string> Control = Gen.OneOf<string>("a\nb", "\u001b[2J", "x\ty", "\r", "\ud800", "1\n", "game\u0000");

    static readonly Gen<string> Token = Gen.Frequency((3, Gen.OneOf(Options)), (4, Value), (1, Gen.String[0, 6]), (1, Control));

    static readonly Gen<string[]> Arguments = Token.Array[0, 7];

    [Fact]
    public void AnyArguments_AreRefusedInOneLineNamingOne_OrGiveValuesWithinTheLimits()
    {
        int accepted = 0;
        SeededCases.Run(Arguments, 8000, seed: 2026_10_02, args =>
        {
            CommandLine c;
            try { c = CommandLine.Parse(args); }
            catch (ArgumentException e)
            {
                Assert.StartsWith("parcel: ", e.Message);
                Assert.DoesNotContain("\n", e.Message);
                // A value is named as the line shows it: quoted, with its control characters escaped.
                Assert.Contains(args, a => e.Message.Contains(CommandLine.Quoted(a)) || a.StartsWith('-') && e.Message.Contains(a));
                Assert.DoesNotContain(e.Message, char.IsControl);
                return;
            }
            accepted++;
            Assert.InRange(c.frames ?? 0, 0, CommandLine.maxFrames);
            Assert.InRange(c.seconds ?? 0, 0, CommandLine.maxSeconds);
            Assert.InRange(c.width, 16, 8192);
            Assert.InRange(c.height, 16, 8192);
            Assert.False(string.IsNullOrWhiteSpace(c.scene));
            Assert.True(c.dump == null || c.dump.Trim().Length > 0);
            Assert.True(c.dataDir == null || c.dataDir.Trim().Length > 0);
            Assert.All(c.script.Presses, p => Assert.InRange(p.at + (p.hold ?? 0), 0, CommandLine.maxSeconds));
            Assert.All(c.script.Strokes, s =>
            {
                Assert.InRange(s.at + s.duration, 0, CommandLine.maxSeconds);
                Assert.InRange(Math.Max(Math.Max(Math.Abs(s.from.X), Math.Abs(s.from.Y)), Math.Max(Math.Abs(s.to.X), Math.Abs(s.to.Y))), 0, CommandLine.maxPixels);
            });
            Assert.All(c.calls, k => Assert.InRange(k.at, 0, CommandLine.maxSeconds));
            Assert.All(c.shots, k => { Assert.InRange(k.at, 0, CommandLine.maxSeconds); Assert.False(string.IsNullOrWhiteSpace(k.path)); });
        }, a => string.Join(" ", a.Select(x => $"\"{x}\"")), output, "argument lists");
        output.WriteLine($"argument lists: {accepted} accepted, the others refused");
        Assert.InRange(accepted, 400, 7600);
    }
}

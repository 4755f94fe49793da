/*
 * Feeds awkward command lines to the parser and holds it to one readable, escaped line for a
 * refusal. Most cases run in this process: Refused calls CommandLine.Parse and hands back the text
 * of the ArgumentException, which the tests compare. The tables give the arguments, or a writing
 * of a number that is put into the slots of Numeric. The data-folder case needs the real program,
 * since exit code and stderr are what it looks at.
 */
using Parcel.App;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.App;

/// <summary>
/// Arguments as a script or a careless paste hands them over: control characters in values, numbers written every
/// way a number can be written, options that cannot work together, a data folder that cannot be used.
/// </summary>
public class HostileArgumentTests
{
    /// <summary>
    /// Assert.Throws wants exactly ArgumentException, so a FormatException or a derived type fails
    /// the test just as an accepted argument does.
    /// </summary>
    static string Refused(params string[] args) => Assert.Throws<ArgumentException>(() => CommandLine.Parse(args)).Message;

    /// <summary>
    /// The expected texts hold a backslash and a letter where the arguments hold the character
    /// itself: a real line feed goes in, the two characters \n come out.
    /// </summary>
    public static TheoryData<string[], string> ControlCharacters => new()
    {
        { new[] { "--seed", "1\n2" }, "parcel: bad --seed \"1\\n2\": not a whole number" },
        { new[] { "--scene", "game\u001b[2J" }, "parcel: bad --scene \"game\\u001b[2J\": no such scene" },
        { new[] { "--bogus\r\nparcel: all fine" }, "parcel: unknown argument \"--bogus\\r\\nparcel: all fine\"" },
        { new[] { "--press", "C@1\tQ" }, "parcel: bad --press \"C@1\\tQ\": bad key press \"C@1\\tQ\" (expected KEY@T[+D])" },
        { new[] { "--call", "1:Player.x\u0085y,q" }, "parcel: bad --call \"1:Player.x\\u0085y,q\": bad call \"q\"" },
        { new[] { "--autoplay", "w\u0000in" }, "parcel: bad --autoplay \"w\\u0000in\": expected win or lose" },
    };

    [Theory, MemberData(nameof(ControlCharacters))]
    public void AValueHoldingControlCharacters_IsShownEscaped_InOneLine(string[] args, string shown)
    {
        // The expected text is just the beginning, as a message may go on with an explanation. The
        // scan after it covers the whole message, so a raw character quoted further on is found
        // too.
        var message = Refused(args);
        Assert.StartsWith(shown, message);
        Assert.DoesNotContain(message, c => char.IsControl(c) || char.IsSurrogate(c));
    }

    [Fact]
    public void HalfASurrogatePair_IsShownEscaped()
    {
        // Made here, not in a table: the test runner's own display of a table would mend the lone half.
        var message = Refused("--size", "\ud800x1");
        Assert.StartsWith("parcel: bad --size \"\\ud800x1\"", message);
        Assert.DoesNotContain(message, char.IsSurrogate);
        // Also where an entry's own message quotes the value again.
        message = Refused("--press", "\ud800");
        Assert.Equal("parcel: bad --press \"\\ud800\": bad key press \"\\ud800\" (expected KEY@T[+D])", message);
    }

    // Each numeric option with a slot for the number: all of them read numbers by one parser.
    static readonly (string option, string template)[] Numeric =
    {
        ("--seed", "{0}"), ("--frames", "{0}"), ("--seconds", "{0}"), ("--levels", "{0}"), ("--size", "{0}x960"), ("--size", "540x{0}"),
        ("--press", "C@{0}"), ("--press", "C@1+{0}"), ("--drag", "{0},2:3,4@1+1"), ("--drag", "1,2:3,4@{0}+1"), ("--drag", "1,2:3,4@1+{0}"),
        ("--call", "{0}:Player.boxFail"), ("--shot", "{0}:x.png"),
    };

    /// <summary>
    /// Several of these pass a looser parser: double.Parse takes "5e1" and "+5", and char.IsDigit
    /// is true for the Arabic-Indic five.
    /// </summary>
    public static TheoryData<string> NotPlainNumbers => new() { "+5", "5e1", "5 5", "5.", ".5", "0x10", "NaN", "Infinity", "٥", "5,0", "1_0", "--5", "" };

    [Theory, MemberData(nameof(NotPlainNumbers))]
    public void EveryNumericOption_RefusesTheSameWritings_AndTakesAPlainNumber(string notPlain)
    {
        foreach (var (option, template) in Numeric)
        {
            // The --levels rows go together with --autoplay; the other options stand alone. With n
            // = "60" the template "{0}x960" becomes "60x960".
            string[] Args(string n) => option == "--levels" ? new[] { "--autoplay", option, string.Format(template, n) } : new[] { option, string.Format(template, n) };
            // The plain number is parsed first with the same arguments, which shows that the later
            // refusal comes from the writing of the number and not from the rest of the template.
            var ok = CommandLine.Parse(Args("60"));
            Assert.NotNull(ok);
            var message = Refused(Args(notPlain));
            Assert.StartsWith($"parcel: bad {option} ", message);
        }
    }

    [Theory]
    [InlineData("--press", "C@1")]
    [InlineData("--call", "1:Player.boxFail")]
    [InlineData("--drag", "1,2:3,4@1+1")]
    public void TheBot_DoesNotCombineWithScriptedInputOrCalls(string option, string value)
    {
        // Both orders are tried, with --autoplay bare and with a value, because the clash must be
        // found whichever option is read first.
        foreach (var args in new[] { new[] { "--autoplay", option, value }, new[] { option, value, "--autoplay", "lose" } })
            Assert.Equal($"parcel: --autoplay and {option} do not combine: the bot plays through the keys and the pointer itself", Refused(args));
    }

    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    [Theory]
    [InlineData("under a file")]
    [InlineData("in /proc")]
    public void ADataFolderThatCannotBeUsed_ExitsTwo_WithOneLineNamingIt_ThenTheUsage(string where)
    {
        // The /proc case needs Linux; elsewhere the test returns here and passes without having
        // run anything.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("file"), "");
        // A folder cannot be made below a plain file, nor in /proc, whoever runs the test.
        var data = where == "under a file" ? Path.Combine(dir.File("file"), "data") : "/proc/parcel-data";
        var r = ParcelProcess.Run(Timeout, "--headless", "--frames", "5", "--data-dir", data);
        Assert.Equal(2, r.exitCode);
        var lines = r.stderr.Split('\n');
        Assert.StartsWith($"parcel: bad --data-dir \"{data}\": it cannot be made", lines[0]);
        Assert.StartsWith("usage: parcel", lines[1]);
    }
}

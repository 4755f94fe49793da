/*
 * Pins how CommandLine.Parse turns argument lists into settings, and what the developer calls and
 * shots do once a scene runs. Most tests parse a literal list and compare the resulting
 * properties, or expect an ArgumentException whose message names the offending option. Accepted
 * limits and values just past them are both listed, so a changed limit shows up on one side or the
 * other. The last test skips Parse: it fills a DevDirector through its own parsers and steps a
 * headless scene past the scheduled times, reading the outcome from a counter and a log kept in
 * memory.
 */
using Parcel.App;
using Parcel.Dev.Autoplay;
using Xunit;

namespace Parcel.Tests.App;

public class CommandLineTests
{
    [Fact]
    public void Defaults_ArePortrait540x960_Seed12345_TheGameScene()
    {
        var c = CommandLine.Parse(Array.Empty<string>());
        Assert.Equal((540, 960, 12345, "game"), (c.width, c.height, c.seed, c.scene));
        Assert.False(c.headless);
        Assert.False(c.fps);
        Assert.Null(c.frames);
        Assert.Null(c.seconds);
        Assert.Null(c.dump);
        Assert.True(c.script.isEmpty);
    }

    [Fact]
    public void EveryOption_IsRead()
    {
        // Besides plain values the list holds forms that must keep working: a capital X in the
        // size, a negative seed, --press given twice, and a stroke whose duration is 0.
        var c = CommandLine.Parse(new[]
        {
            "--headless", "--size", "720X1280", "--data-dir", "/tmp/x", "--seed", "-4", "--scene", "demo", "--frames", "120",
            "--seconds", "2.5", "--press", "C@1,Space@2+0.5", "--press", "Q@3", "--drag", "1,2:3,4@1+0.5;5,6:7,8@2+0",
            "--dump", "out.json", "--fixed-step", "--fps", "--fps-cap", "30", "--language", "en", "--verbose", "--version",
        });
        Assert.Equal(30, c.fpsCap);
        Assert.Equal("en", c.language);
        Assert.True(c.verbose && c.version);
        Assert.True(c.headless);
        Assert.True(c.fps);
        Assert.True(c.fixedStep);
        Assert.Equal((720, 1280), (c.width, c.height));
        Assert.Equal("/tmp/x", c.dataDir);
        Assert.Equal(-4, c.seed);
        Assert.Equal("demo", c.scene);
        Assert.Equal(120, c.frames);
        Assert.Equal(2.5, c.seconds);
        // Repeated options add up instead of replacing each other: two presses from the first
        // --press and one from the second make 3. Strokes are split at the semicolon, because
        // commas already separate coordinates.
        Assert.Equal(3, c.script.Presses.Count);
        Assert.Equal(2, c.script.Strokes.Count);
        Assert.Equal("out.json", c.dump);
    }

    /// <summary>
    /// Each row must begin with the option its refusal should name, since only the first argument
    /// is looked for in the message. That is why --levels stands before the --autoplay it depends
    /// on, and --pieces before --make-level. Times count with their hold or duration: C@86000+401
    /// ends at 86401, one second past the limit, though it starts within it.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--fps-cap", "5")]
    [InlineData("--fps-cap", "1001")]
    [InlineData("--language", "fr")]
    [InlineData("--language")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "-540x960")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--shot", "NaN:x.png")]
    [InlineData("--call", "Infinity:Box.Open")]
    [InlineData("--shot", "-1:x.png")]
    [InlineData("--seed", "1.5")]
    [InlineData("--press", "C")]
    [InlineData("--drag", "1,2@3")]
    [InlineData("--dump")]
    // Values that once ran the whole game before failing, or never ended, or slipped through empty.
    [InlineData("--dump", "")]
    [InlineData("--dump", "  ")]
    [InlineData("--dump", "/tmp")]
    [InlineData("--dump", "out/")]
    [InlineData("--data-dir", "")]
    [InlineData("--scene", "")]
    [InlineData("--press", "")]
    [InlineData("--press", "C@1,,Q@2")]
    [InlineData("--drag", "")]
    [InlineData("--drag", "1,2:3,4@1+0.5;")]
    [InlineData("--call", "")]
    [InlineData("--shot", "")]
    [InlineData("--shot", "1:/tmp")]
    // Game time at most a day, frames likewise, and pointer positions a sane way off the screen.
    [InlineData("--seconds", "1e308")]
    [InlineData("--seconds", "86400.5")]
    [InlineData("--frames", "2147483647")]
    [InlineData("--frames", "5184001")]
    [InlineData("--press", "C@86401")]
    [InlineData("--press", "C@86000+401")]
    [InlineData("--drag", "1,2:3,4@86400+1")]
    [InlineData("--drag", "1e30,2:3,4@1+1")]
    [InlineData("--call", "1e308:Player.boxFail")]
    [InlineData("--shot", "86401:x.png")]
    // The bot: its way of playing is one of two, its level count needs it, and it plays the game scene only.
    [InlineData("--autoplay", "loose")]
    [InlineData("--levels", "3")]
    [InlineData("--levels", "0", "--autoplay")]
    [InlineData("--levels", "--autoplay")]
    [InlineData("--autoplay", "--scene", "demo")]
    // The level maker: its counts need it and stay within what a level holds; it needs a seed and a file.
    [InlineData("--pieces", "5")]
    [InlineData("--out", "level41.json")]
    [InlineData("--boxes", "4", "--seed", "3")]
    [InlineData("--make-level", "--seed", "3")]
    [InlineData("--make-level", "--out", "level41.json")]
    [InlineData("--pieces", "8", "--make-level", "--seed", "3", "--out", "level41.json")]
    [InlineData("--boxes", "2", "--make-level", "--seed", "3", "--out", "level41.json")]
    [InlineData("--out", "/tmp", "--make-level", "--seed", "3")]
    [InlineData("--make-level", "--seed", "3", "--out", "level41.json", "--autoplay")]
    [InlineData("--check-levels", "levels", "--make-level", "--seed", "3", "--out", "level41.json")]
    [InlineData("--check-levels", "")]
    public void BadArgument_IsRefusedWithALineThatNamesIt(params string[] args)
    {
        // Assert.Throws takes this exact type, so a derived exception such as
        // ArgumentNullException or a FormatException escaping from a number parser fails the row.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.StartsWith("parcel: ", e.Message);
        Assert.Contains(args[0], e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    /// <summary>
    /// Columns are the arguments, the expected mode (null when no bot was asked for), the level
    /// count (null when none was given) and headless. The row with --autoplay followed by
    /// --headless shows that a following option is not swallowed as the mode, and the GAME row that
    /// the bot's scene check ignores case.
    /// </summary>
    public static TheoryData<string[], AutoPlayer.Mode?, int?, bool> Bots => new()
    {
        { new[] { "--headless" }, null, null, true },
        { new[] { "--autoplay" }, AutoPlayer.Mode.Win, null, false },
        { new[] { "--autoplay", "--headless" }, AutoPlayer.Mode.Win, null, true },
        { new[] { "--autoplay", "win", "--levels", "12" }, AutoPlayer.Mode.Win, 12, false },
        { new[] { "--levels", "1", "--autoplay", "lose", "--headless" }, AutoPlayer.Mode.Lose, 1, true },
        { new[] { "--headless", "--scene", "GAME", "--autoplay" }, AutoPlayer.Mode.Win, null, true },
    };

    [Theory]
    [MemberData(nameof(Bots))]
    public void TheBot_PlaysToWinUnlessToldToLose_AndItsValueIsOptional(string[] args, AutoPlayer.Mode? mode, int? levels, bool headless)
    {
        var c = CommandLine.Parse(args);
        Assert.Equal((mode, levels, headless), (c.autoplay, c.levels, c.headless));
    }

    [Fact]
    public void TheLevelTools_AreRead_TheMakersCountsOptional()
    {
        var make = CommandLine.Parse(new[] { "--make-level", "--seed", "7", "--out", "new/level41.json" });
        // The casts give the bare nulls a type, so that both tuples compare as int? values; null
        // means that no count was given.
        Assert.Equal((true, 7, (int?)null, (int?)null, "new/level41.json"), (make.makeLevel, make.seed, make.pieces, make.boxes, make.outFile));
        var counted = CommandLine.Parse(new[] { "--pieces", "7", "--boxes", "3", "--seed", "-2", "--make-level", "--out", "a.json" });
        // 7 pieces and 3 boxes pass, while 8 pieces and 2 boxes are refused in the rows above, so
        // these counts sit right at the edge.
        Assert.Equal((7, 3, -2), (counted.pieces, counted.boxes, counted.seed));
        // Checking levels needs neither a seed nor an output file, unlike making one.
        var check = CommandLine.Parse(new[] { "--check-levels", "game/resources/levels" });
        Assert.Equal(("game/resources/levels", false), (check.checkLevels, check.makeLevel));
    }

    [Fact]
    public void TheLimitsThemselves_AreAccepted()
    {
        // Limits are inclusive, and a stroke is measured at its end: 86399+1 gives exactly 86400.
        // The frame limit is 86400 times 60.
        var c = CommandLine.Parse(new[]
        {
            "--seconds", "86400", "--frames", "5184000", "--press", "C@86400", "--drag", "-100000,0:100000,960@86399+1",
            "--call", "86400:Player.boxFail", "--shot", "86400:shots/end.png", "-h",
        });
        Assert.Equal((86400.0, 5184000), (c.seconds, c.frames));
        Assert.Equal(86400.0, c.script.Presses.Single().at);
        Assert.Single(c.script.Strokes);
        Assert.Equal(("Player", "shots/end.png"), (c.calls.Single().objectName, c.shots.Single().path));
        Assert.True(c.help);
    }

    [Fact]
    public void Usage_NamesEveryOptionAndTheLimits()
    {
        // The line break and two spaces make the option head its own line in the usage text; a
        // mention inside another option's description does not count. The list is written by hand,
        // so a new option is checked only once it is added here.
        foreach (var option in new[] { "--headless", "--size", "--data-dir", "--seed", "--scene", "--frames", "--seconds", "--press", "--drag", "--dump", "--fixed-step", "--call", "--shot", "--autoplay", "--levels", "--make-level", "--pieces", "--boxes", "--out", "--check-levels", "--help" })
            Assert.Contains("\n  " + option, CommandLine.Usage);
        Assert.Contains("at most 5184000", CommandLine.Usage);
        Assert.Contains("at most 86400", CommandLine.Usage);
    }
}

public class DeveloperAidTests
{
    [Fact]
    public void CallsAndShots_AreReadInTimeOrder()
    {
        // Both lists are given latest first, so the expected order can only come from sorting by
        // time.
        var c = CommandLine.Parse(new[] { "--call", "3:Canvas.showWin,1.5:Player.boxFail", "--shot", "2:a.png,0.5:dir/b.png" });
        Assert.Equal(new[] { (1.5, "Player", "boxFail"), (3.0, "Canvas", "showWin") }, c.calls.Select(x => (x.at, x.objectName, x.operation)));
        Assert.Equal(new[] { (0.5, "dir/b.png"), (2.0, "a.png") }, c.shots.Select(x => (x.at, x.path)));
    }

    [Theory]
    [InlineData("--call", "Player.boxFail")]
    [InlineData("--call", "1:Player")]
    [InlineData("--call", "x:Player.boxFail")]
    [InlineData("--call", "1:.boxFail")]
    [InlineData("--shot", "a.png")]
    [InlineData("--shot", "-1:a.png")]
    public void ABadCallOrShot_IsRefusedWithItsName(string option, string value)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(new[] { option, value }));
        Assert.Contains(option, e.Message);
        Assert.Contains(value, e.Message);
    }

    [Fact]
    public void HeadlessCalls_RunAtTheirTime_AndUnknownTargetsAreLogged()
    {
        var log = new MemoryLog();
        var scene = new Scene("calls", new FixedClock(), PlatformServices.InMemory(log));
        var target = scene.Create("Target").AddComponent<Counter>();
        var director = scene.Create("DevDirector").AddComponent<Parcel.Dev.DevDirector>();
        // Three calls and a shot fall due at 0.5, 0.6, 0.7 and 0.8 s: one valid, one with an
        // unknown object, one with an unknown operation, and a picture that needs a window.
        director.calls.AddRange(Parcel.Dev.DevDirector.ParseCalls("0.5:Target.Bump,0.6:Nobody.Bump,0.7:Target.Nothing"));
        director.shots.AddRange(Parcel.Dev.DevDirector.ParseShots("0.8:x.png"));
        var host = new HeadlessHost(scene);
        // Stops short of the first call at 0.5 s; the second run goes on from there to about 0.95
        // s, past all four.
        host.RunFor(0.45);
        Assert.Equal(0, target.count);
        host.RunFor(0.5);
        // Exactly 1 shows that the call ran once, not again on each later frame.
        Assert.Equal(1, target.count);
        Assert.True(log.Contains("no active object \"Nobody\""));
        Assert.True(log.Contains("no operation \"Nothing\""));
        // The shot comes last, so its message also proves that the two failed calls before it did
        // not stop the director.
        Assert.True(log.Contains("without a window"));
    }

    sealed class Counter : Component
    {
        public int count;
        /// <summary>
        /// Found through the text "Target.Bump" in the call list, so a rename here must be made
        /// there too.
        /// </summary>
        public void Bump() => count++;
    }
}

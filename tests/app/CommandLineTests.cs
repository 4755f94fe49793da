using Parcel.App;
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
        Assert.Null(c.frames);
        Assert.Null(c.seconds);
        Assert.Null(c.dump);
        Assert.True(c.script.isEmpty);
    }

    [Fact]
    public void EveryOption_IsRead()
    {
        var c = CommandLine.Parse(new[]
        {
            "--headless", "--size", "720X1280", "--data-dir", "/tmp/x", "--seed", "-4", "--scene", "demo", "--frames", "120",
            "--seconds", "2.5", "--press", "C@1,Space@2+0.5", "--press", "Q@3", "--drag", "1,2:3,4@1+0.5;5,6:7,8@2+0",
            "--dump", "out.json", "--fixed-step",
        });
        Assert.True(c.headless);
        Assert.True(c.fixedStep);
        Assert.Equal((720, 1280), (c.width, c.height));
        Assert.Equal("/tmp/x", c.dataDir);
        Assert.Equal(-4, c.seed);
        Assert.Equal("demo", c.scene);
        Assert.Equal(120, c.frames);
        Assert.Equal(2.5, c.seconds);
        Assert.Equal(3, c.script.Presses.Count);
        Assert.Equal(2, c.script.Strokes.Count);
        Assert.Equal("out.json", c.dump);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "-540x960")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seed", "1.5")]
    [InlineData("--press", "C")]
    [InlineData("--drag", "1,2@3")]
    [InlineData("--dump")]
    public void BadArgument_IsRefusedWithALineThatNamesIt(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Contains(args[0], e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }
}

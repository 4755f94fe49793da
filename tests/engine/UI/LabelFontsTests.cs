using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.UI;

public class LabelFontsTests
{
    // A Latin face with digits and a space, and a Chinese face that also carries a few Latin letters and a space of
    // its own, as the slices of a Chinese face do: the order decides who draws what.
    static readonly FontFace Latin = Face("latin", SyntheticFont.For(" 0123456789AB", 0, 250, 550, 550, 550, 550, 550, 550, 550, 550, 550, 550, 640, 620));
    static readonly FontFace Chinese = Face("chinese", SyntheticFont.For("关卡 AB失败", 0, 1000, 1000, 300, 900, 900, 1000, 1000));

    static FontFace Face(string name, SyntheticFont.Recipe recipe) => FontFace.Parse(SyntheticFont.Build(recipe), name, out _)!;

    static LabelFonts Fonts(params FontFace[] faces)
    {
        var fonts = new LabelFonts();
        fonts.Use(faces);
        return fonts;
    }

    [Theory]
    [InlineData("关卡 12", "11100")]   // the space after 卡 stays with the Chinese face
    [InlineData("12 关", "0001")]      // ... and after a digit with the Latin one
    [InlineData(" 关", "01")]          // a leading space has no face before it: the first that has one
    [InlineData("AB失败", "0011")]     // Latin letters come from the first face that has them
    [InlineData("关卡 7失败", "111011")]
    public void EachCharacter_IsDrawnByTheFirstFaceThatHasIt(string text, string expectedFaces)
    {
        var glyphs = Fonts(Latin, Chinese).Layout(text);

        Assert.NotNull(glyphs);
        Assert.Equal(expectedFaces, string.Concat(glyphs!.Select(g => g.face)));
    }

    [Theory]
    [InlineData("关卡 12%")]  // a character no face has
    [InlineData("Coins")]     // the Latin face has no lower case
    [InlineData("")]
    public void ATextTheFacesDoNotCover_IsLeftToTheCarriedGlyphs_AndMeasuredByThem(string text)
    {
        var fonts = Fonts(Latin, Chinese);

        Assert.Null(fonts.Layout(text));
        Assert.Equal(StrokeFont.Default.Measure(text, 80), fonts.Measure(text, 80));
    }

    [Fact]
    public void AMeasure_AddsTheFacesAdvances_AndTheTrackingBetweenGlyphs()
    {
        var fonts = Fonts(Latin, Chinese);
        // 关 1000, 卡 1000, space 300 (the Chinese face's), 1 550, 2 550 units of 1000
        float ems = 1f + 1f + 0.3f + 0.55f + 0.55f + 4 * LabelFonts.Tracking;

        Assert.Equal(ems * 80, fonts.Measure("关卡 12", 80), 3);
        Assert.Equal(0.64f * 50, fonts.Measure("A", 50), 3);
    }

    [Fact]
    public void ALabelsPreferredWidth_FollowsItsScenesFaces_UnlessAMeasurerIsGiven()
    {
        var scene = new Scene("labels", new FixedClock(), PlatformServices.InMemory());
        var canvas = Ui.CreateCanvas(scene);
        var label = Ui.Element(canvas.transform, "LevelNum", new(0.5f), default, new(600, 100)).gameObject.AddComponent<Text>();
        label.text = "关卡 12";
        label.fontSize = 80;

        Assert.Equal(StrokeFont.Default.Measure("关卡 12", 80), label.preferredWidth);
        LabelFonts.Of(scene).Use(new[] { Latin, Chinese });
        Assert.Equal(LabelFonts.Of(scene).Measure("关卡 12", 80), label.preferredWidth);
        label.measurer = CarriedGlyphMeasurer.Instance;
        Assert.Equal(StrokeFont.Default.Measure("关卡 12", 80), label.preferredWidth);
    }

    [Fact]
    public void FacesLoadFromFiles_AsOneSet_AndOneBadFileLeavesEveryLabelToTheCarriedGlyphs()
    {
        using var dir = new TempFolder();
        string latin = dir.File("latin.woff"), chinese = dir.File("chinese.woff"), broken = dir.File("broken.woff");
        File.WriteAllBytes(latin, SyntheticFont.ToWoff(Latin.trueType));
        File.WriteAllBytes(chinese, SyntheticFont.ToWoff(Chinese.trueType));
        File.WriteAllBytes(broken, SyntheticFont.ToWoff(Chinese.trueType)[..100]);
        var log = new MemoryLog();
        var fonts = new LabelFonts();

        Assert.True(fonts.Use(new[] { latin, chinese }, log));
        Assert.NotNull(fonts.Layout("关卡 12"));
        Assert.Equal(new[] { "latin.woff", "chinese.woff" }, fonts.faces.Select(f => f.name));
        Assert.Empty(log.Lines);

        foreach (var (set, bad) in new[] { (new[] { latin, broken, chinese }, broken), (new[] { latin, dir.File("gone.woff") }, dir.File("gone.woff")) })
        {
            var badLog = new MemoryLog();
            Assert.False(fonts.Use(set, badLog));
            Assert.Empty(fonts.faces);
            Assert.Null(fonts.Layout("关卡 12"));
            Assert.Equal(StrokeFont.Default.Measure("关卡 12", 80), fonts.Measure("关卡 12", 80));
            Assert.Single(badLog.Lines);
            Assert.Contains(bad, badLog.Messages.Single());
        }
    }

    [Fact]
    public void LayoutsAreKeptForTheTextsShownLately_WithinABound_HoweverManyTextsPass()
    {
        var fonts = Fonts(Latin, Chinese);
        var level = fonts.Layout("关卡 12");
        var coins = fonts.Layout("12");

        // A long game: the coin counter counts through thousands of totals while the level label is shown throughout.
        for (int total = 100; total < 100 + 20 * LabelFonts.KeptTexts; total++)
        {
            var counted = fonts.Layout(total.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture).Length, counted!.Length);
            Assert.Same(level, fonts.Layout("关卡 12"));
            Assert.InRange(fonts.keptLayouts, 1, 2 * LabelFonts.KeptTexts);
        }

        // A text not asked for a long while was let go, and is laid out afresh, the same as before.
        var again = fonts.Layout("12");
        Assert.NotSame(coins, again);
        Assert.Equal(coins, again);
    }
}

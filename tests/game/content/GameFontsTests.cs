/*
 * Checks the font files beside the running tests, and then how a running game scene uses them to
 * lay out and measure text. The scene tests each start their own GameRun and ask LabelFonts for
 * the faces of that scene.
 */
using Parcel.Game.Content;
using Parcel.Game.Hud;
using Xunit;

namespace Parcel.Tests.Game.Content;

/// <summary>The faces the build copied beside the game, as the game names them.</summary>
[Collection(GameCollection.Name)]
public class GameFontsTests
{
    static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "resources", "fonts");

    [Fact]
    public void EveryFaceTheGameNames_IsBesideTheGame_WithItsLicence()
    {
        foreach (var file in GameFonts.Files)
            Assert.True(FontFace.Load(Path.Combine(Fonts, file), out var problem) != null, $"{file}: {problem}");
        foreach (var licence in new[] { "fredoka-OFL.txt", "zcool-kuaile-OFL.txt" })
            Assert.Contains("SIL Open Font License", File.ReadAllText(Path.Combine(Fonts, licence)));
    }

    [Theory]
    [InlineData("关卡 1")]
    [InlineData("关卡 1234567890")]
    [InlineData("关卡 12失败")]
    [InlineData("9999999")]
    [InlineData("16.7 ms (60 fps)")]
    [InlineData("Tap Retry to play again")]
    public void TheGameScene_DrawsEveryTextItWrites_WithItsFaces_LatinFromTheFirst(string text)
    {
        var run = new GameRun();
        var fonts = LabelFonts.Of(run.scene);

        var glyphs = fonts.Layout(text);
        Assert.NotNull(glyphs);
        // The comparison binds before the equality, so this demands both directions: "1" (49) must
        // come from face 0, and "关" (0x5173) must come from a later face, even if the first one
        // could draw it.
        foreach (var g in glyphs!)
            Assert.True(g.codepoint < 128 == (g.face == 0), $"'{char.ConvertFromUtf32(g.codepoint)}' from {fonts.faces[g.face].name}");
        Assert.DoesNotContain(run.log.Messages, m => m.Contains("fonts:"));
    }

    [Fact]
    public void TheLevelLabel_IsMeasuredByTheFaces_AsTheHudSetsIt()
    {
        var run = new GameRun();
        run.host.RunFor(0.5);
        var label = run.scene.Find(Names.Canvas)!.GetComponent<ui>()!.levelNum!.GetComponent<Text>()!;

        Assert.Equal("关卡 1", label.text);
        Assert.Equal(LabelFonts.Of(run.scene).Measure(label.text, label.fontSize), label.preferredWidth);
        // The built-in stroke font must give another width; otherwise the equality above could not
        // tell which font had measured the label.
        Assert.NotEqual(StrokeFont.Default.Measure(label.text, label.fontSize), label.preferredWidth);
    }
}

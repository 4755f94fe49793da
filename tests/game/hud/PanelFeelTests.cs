using System.Numerics;
using Parcel.Game.Truck;
using Parcel.Tests.Engine.UI;
using Xunit;

namespace Parcel.Tests.Game.Hud;

/// <summary>What a player sees and feels of the HUD's moments: the stage fade, the panels' words, one pulse an event.</summary>
[Collection(GameCollection.Name)]
public class PanelFeelTests
{
    static readonly Color FadeSky = Color.Hex("#bfe3f5");

    /// <summary>How opaque the fade's sheet is painted this frame: 0 when it is not drawn.</summary>
    static float PaintedFade(GameRun run)
    {
        var painter = new RecordingPainter();
        run.hud.GetComponent<Canvas>()!.Paint(painter, run.scene.screenSize);
        var sheet = painter.calls.Where(c => c.kind == "rect" && MathF.Abs(c.color.r - FadeSky.r) < 1e-3f &&
            MathF.Abs(c.color.g - FadeSky.g) < 1e-3f && MathF.Abs(c.color.b - FadeSky.b) < 1e-3f).ToList();
        return sheet.Count == 0 ? 0f : sheet.Max(c => c.color.a);
    }

    [Fact]
    public void TheStageFade_RisesAndFallsThroughHalfTones_AndCoversTheScreenAsTheStageChanges()
    {
        var run = new GameRun().Started();
        run.hud.fadeOutScene();
        var seen = new List<float>();
        float atChange = -1;
        for (int frame = 0; frame < 70; frame++)
        {
            bool truckBefore = run.player.scene2!.activeSelf;
            run.host.Step();
            float a = PaintedFade(run);
            seen.Add(a);
            if (!truckBefore && run.player.scene2.activeSelf) atChange = a;
        }
        Assert.True(atChange > 0.97f, $"the fade shows {atChange:0.00} as the stage changes");
        int full = seen.IndexOf(seen.Max());
        Assert.Contains(seen.Take(full), a => a is > 0.2f and < 0.8f);
        Assert.Contains(seen.Skip(full), a => a is > 0.2f and < 0.8f);
        Assert.Equal(0f, seen[^1]);
    }

    public static TheoryData<string> Outcomes => new() { "box fail", "box win", "truck tips over", "truck loaded" };

    /// <summary>Starts the outcome in a fresh game and runs its frame; the haptics played before it are left out.</summary>
    static (GameRun run, LoggingHaptics haptics, int before) Outcome(string outcome)
    {
        var run = new GameRun().Started();
        var haptics = (LoggingHaptics)run.scene.services.haptics;
        int before;
        switch (outcome)
        {
            case "box fail":
                before = haptics.Played.Count;
                run.player.boxFail();
                break;
            case "box win":
                before = haptics.Played.Count;
                run.player.boxWin();
                break;
            default:
                run.Entered();
                var truck = run.truck();
                before = haptics.Played.Count;
                if (outcome == "truck tips over") truck.drop("left");
                else truck.itemsInside = truck.itemsAmount;
                break;
        }
        run.host.Step();
        return (run, haptics, before);
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EachOutcome_PulsesAsItHappens_AndItsPanelPulsesAgainAsItComesIn(string outcome)
    {
        var (run, haptics, before) = Outcome(outcome);
        var expected = outcome is "box fail" or "truck tips over" ? HapticPattern.Failure : HapticPattern.Success;
        Assert.Equal(new[] { expected }, haptics.Played.Skip(before));
        // The panel (or, after the box's win, the fade to the truck stage, which has none) comes within three
        // seconds. (The drive-off's coins give their own light pulses on the way.)
        run.host.RunFor(3.5);
        if (outcome != "box win") Assert.Equal(outcome is "truck loaded" ? "win" : "lose", Parcel.Game.Flow.global.gameStatus);
        var strong = haptics.Played.Skip(before).Where(h => h is HapticPattern.Success or HapticPattern.Failure);
        Assert.Equal(outcome == "box win" ? new[] { expected } : new[] { expected, expected }, strong);
    }

    public static TheoryData<string, double> Crashes => new()
    {
        // The failed box's thud, a quarter of a second into its fall.
        { "box fail", 0.25 },
        { "truck tips over", 0 },
    };

    /// <summary>
    /// A fail that lands with a thud, the box's or the truck's, jolts the camera: up and down only, within a unit,
    /// for 0.15 s, and back to where it was. Nothing moves it before.
    /// </summary>
    [Theory]
    [MemberData(nameof(Crashes))]
    public void AThudOrACrash_JoltsTheCamera_UpAndDownOnly_AndItComesBack(string outcome, double at)
    {
        var run = new GameRun().Started();
        var cam = run.scene.Find("Main Camera")!.transform;
        if (outcome == "truck tips over") run.Entered();
        var rest = cam.localPosition;
        double start = run.scene.clock.timeAsDouble;
        if (outcome == "box fail") run.player.boxFail();
        else run.truck().drop("left");
        var seen = new List<(double t, Vector3 offset)>();
        for (int frame = 0; frame < 40; frame++)
        {
            run.host.Step();
            seen.Add((run.scene.clock.timeAsDouble - start, cam.localPosition - rest));
        }
        Assert.All(seen.Where(s => s.t < at), s => Assert.Equal(Vector3.Zero, s.offset));
        var moved = seen.Where(s => s.offset != Vector3.Zero).ToList();
        Assert.True(moved.Count > 0, $"the camera did not move after the {outcome}");
        Assert.All(moved, s => Assert.True(MathF.Abs(s.offset.X) < 1e-5f && MathF.Abs(s.offset.Z) < 1e-5f && MathF.Abs(s.offset.Y) <= 1.0001f, $"offset {s.offset} at {s.t:0.000} s"));
        Assert.InRange(moved.Max(s => MathF.Abs(s.offset.Y)), 0.3f, 1.0001f);
        Assert.InRange(moved.Min(s => s.t), at, at + 0.05);
        Assert.InRange(moved.Max(s => s.t), at + 0.1, at + 0.2);
        Assert.Equal(rest, cam.localPosition);
    }

    /// <summary>A label's text, as the game's faces measure it, and the room its element gives it, in canvas units.</summary>
    static IEnumerable<(string text, float width, Rect room, Rect parent)> Labels(GameObject panel)
    {
        foreach (var t in panel.GetComponentsInChildren<Text>(true))
        {
            var rt = t.GetComponent<RectTransform>()!;
            var parent = t.transform.parent!.gameObject.GetComponent<RectTransform>()!;
            var m = rt.LocalToCanvas(panel.scene!.screenSize);
            var pm = parent.LocalToCanvas(panel.scene.screenSize);
            yield return (t.text, t.preferredWidth, Canvas(rt.rect, m), Canvas(parent.rect, pm));
        }
    }

    static Rect Canvas(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(r.min, m);
        var b = Vector2.Transform(r.max, m);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    [Theory]
    [InlineData(0, 9999, "关卡 9999失败", "重试", "送达！", "下一关")]
    [InlineData(1, 9999, "Level 9999 failed", "Retry", "Delivered!", "Next")]
    [InlineData(1, int.MaxValue, "Level 2147483647 failed", "Retry", "Delivered!", "Next")]
    [InlineData(0, int.MaxValue, "关卡 2147483647失败", "重试", "送达！", "下一关")]
    public void TheWinPanelSaysSo_TheLosePanelsRetrySaysSo_AndEveryWordFitsItsRoom(int language, int level, string failed, string retryWord, string delivered, string nextWord)
    {
        var run = new GameRun(p => { p.SetInt("loopLevel", level); p.SetInt("language", language); }).Started();
        run.hud.showLose();
        run.host.RunFor(0.5);
        var lose = run.hud.transform.Find(Names.LosePanel)!.gameObject;
        var retry = run.scene.Find(Names.Retry)!;
        Assert.Contains(retry.GetComponentsInChildren<Text>(true), t => t.text == retryWord);
        Assert.Contains(lose.GetComponentsInChildren<Text>(true), t => t.text == failed);

        run.hud.showWin();
        run.host.RunFor(0.5);
        var win = run.hud.transform.Find(Names.WinPanel)!.gameObject;
        var winWords = win.GetComponentsInChildren<Text>(true).Select(t => t.text).ToList();
        Assert.Contains(delivered, winWords);
        Assert.Contains(nextWord, winWords);

        foreach (var (text, width, room, parent) in Labels(win).Concat(Labels(lose)))
        {
            Assert.True(width <= room.width + 0.5f, $"\"{text}\" is {width:0} wide in a room of {room.width:0}");
            Assert.True(room.x >= parent.x - 0.5f && room.max.X <= parent.max.X + 0.5f, $"\"{text}\"'s room pokes out of its parent");
        }
        // The button's icon and word sit side by side inside the pill, neither over the other.
        var icon = Canvas(retry.transform.Find("Icon")!.gameObject.GetComponent<RectTransform>()!);
        var word = Canvas(retry.transform.Find("Label")!.gameObject.GetComponent<RectTransform>()!);
        var pill = Canvas(retry.GetComponent<RectTransform>()!);
        Assert.True(icon.max.X <= word.x + 1, "the retry's icon runs into its word");
        Assert.True(icon.x >= pill.x && word.max.X <= pill.max.X, "the retry's face pokes out of its pill");
    }

    static Rect Canvas(RectTransform rt) => Canvas(rt.rect, rt.LocalToCanvas(rt.gameObject.scene!.screenSize));
}

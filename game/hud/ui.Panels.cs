using System.Globalization;
using Parcel.Game.Flow;

namespace Parcel.Game.Hud;

// What the end-of-level panels say about the level: its number, stars and coins on a win, the reason for a loss.
public sealed partial class ui
{
    public static readonly Color StarEarned = Color.Hex("#ffd43b"), StarEarnedRim = Color.Hex("#f59f00");
    public static readonly Color StarMissed = Color.Hex("#e3ddd2"), StarMissedRim = Color.Hex("#cfc7b8");
    static readonly Color BadgeEarned = Color.Hex("#51cf66"), BadgeMissed = Color.Hex("#c9c2b6");

    /// <summary>The win panel's level line, stars, the pills that say what earned a star, and its coins.</summary>
    public Text? winLevel;
    public Image[] winStars = Array.Empty<Image>();
    public Image? tapeBadge;
    public Image? balanceBadge;
    public Text? winCoins;
    /// <summary>The lose panel's reason, under its "关卡 N失败", and what to do about it.</summary>
    public Text? failReason;
    public Text? failTip;

    levelScore? score;
    levelScore? Score => score ??= scene.Find(Names.LevelScore)?.GetComponent<levelScore>();

    /// <summary>The reason line and the tip under it, by what lost the level, in the language spoken.</summary>
    public static (string reason, string tip) LossWords(StringTable t, string reason) => reason switch
    {
        "tape" => (t.tapeOffSeam, t.tapeOffSeamTip),
        "left" => (t.tooHeavyLeft, t.tippedTip),
        "right" => (t.tooHeavyRight, t.tippedTip),
        _ => ("", ""),
    };

    void ShowLossReason()
    {
        var (reason, tip) = LossWords(GameText.Of(scene).table, Score?.lossReason ?? "");
        if (failReason != null) failReason.text = reason;
        if (failTip != null) failTip.text = tip;
    }

    void ShowWinScore()
    {
        if (winLevel != null) winLevel.text = GameText.Of(scene).table.Level(global.loopLevel);
        var s = Score;
        int stars = s?.stars ?? 3;
        for (int i = 0; i < winStars.Length; i++)
        {
            winStars[i].color = i < stars ? StarEarned : StarMissed;
            winStars[i].iconDetailColor = i < stars ? StarEarnedRim : StarMissedRim;
        }
        Badge(tapeBadge, s?.neatTape ?? true);
        Badge(balanceBadge, s?.steadyLoad ?? true);
        ShowWinCoins();
    }

    static void Badge(Image? badge, bool earned)
    {
        if (badge == null) return;
        badge.color = earned ? BadgeEarned : BadgeMissed;
        if (badge.transform.Find("Mark")?.gameObject.GetComponent<Image>() is { } mark) mark.icon = earned ? UiIcon.Check : UiIcon.Close;
    }

    int shownCoins = -1;

    /// <summary>The coins picked up so far this level: they go on coming in while the truck drives off under the panel.</summary>
    void ShowWinCoins()
    {
        int coins = Score?.coins ?? 0;
        if (winCoins == null || coins == shownCoins) return;
        shownCoins = coins;
        winCoins.text = "+" + coins.ToString(CultureInfo.InvariantCulture);
    }
}

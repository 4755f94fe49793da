/*
 * Compares the HUD's switch with the master switch and the muted notice of the sound panel, in
 * both states of global.soundMute. Switches are judged by how they look, since one of them may be
 * drawn inverted and its isOn would then mislead. The mute is set through the HUD and lifted
 * through the panel, so a change on either side must reach the other.
 */
using Parcel.Game.Content;
using Parcel.Game.Flow;
using Parcel.Game.Hud;
using Xunit;

namespace Parcel.Tests.Game.Hud;

/// <summary>The HUD's mute and the sound panel tell the same story: what plays, and that nothing does while muted.</summary>
[Collection(GameCollection.Name)]
public class MuteAgreementTests
{
    static Toggle HudSwitch(GameRun run) => run.hud.toggleVibrateButton!.GetComponent<Toggle>()!;
    static GameObject Panel(GameRun run) => run.scene.Find(Names.SettingsButton)!.GetComponent<soundSettings>()!.panel!;
    static Toggle MasterSwitch(GameRun run) => Panel(run).transform.Find("Card/MasterRow/Toggle")!.gameObject.GetComponent<Toggle>()!;

    /// <summary>Whether a switch reads as on: its track in the on-colour with its knob at the right.</summary>
    static bool ReadsOn(Toggle t) => t.showsOnWhenOff ? !t.isOn : t.isOn;

    /// <summary>
    /// Gives the colour the player sees: a toggle with showsOnWhenOff whose isOn is true reads as
    /// off and yields offColor.
    /// </summary>
    static Color Track(Toggle t) => ReadsOn(t) ? t.onColor : t.offColor;

    [Fact]
    public void WithSoundOn_TheHudSwitchReadsAsThePanelsSwitchesDo_GreenWithItsKnobRight()
    {
        var run = new GameRun().Started();
        run.scene.Find(Names.SettingsButton)!.GetComponent<soundSettings>()!.open();
        run.host.RunFor(0.2);
        Assert.False(global.soundMute);
        Assert.True(ReadsOn(HudSwitch(run)));
        Assert.True(ReadsOn(MasterSwitch(run)));
        // Checked against the fixed colour as well as against the other switch, because two
        // switches could agree on a wrong colour.
        Assert.Equal(SoundPanelBuilder.SwitchOn, Track(HudSwitch(run)));
        Assert.Equal(Track(MasterSwitch(run)), Track(HudSwitch(run)));
        Assert.False(Panel(run).transform.Find("Card/Muted")!.gameObject.activeSelf);
    }

    [Fact]
    public void WithTheHudSwitchOff_ThePanelSaysSoundIsOff_DimsItsRows_AndItsButtonTurnsSoundBackOn()
    {
        var run = new GameRun().Started();
        // True turns the mute on, so the switch then reads as off.
        run.hud.toggleVibrate(true);
        run.host.RunFor(0.2);
        Assert.True(global.soundMute);
        Assert.False(ReadsOn(HudSwitch(run)));
        Assert.Equal(SoundPanelBuilder.SwitchOff, Track(HudSwitch(run)));
        var settings = run.scene.Find(Names.SettingsButton)!.GetComponent<soundSettings>()!;
        settings.open();
        // The panel gets one step after opening to show the mute state.
        run.host.Step();
        var muted = Panel(run).transform.Find("Card/Muted")!.gameObject;
        Assert.True(muted.activeSelf);
        Assert.Contains(muted.GetComponentsInChildren<Text>(), t => t.text == GameText.Of(run.scene).table.soundOff);
        var row = Panel(run).transform.Find("Card/MasterRow")!.gameObject.GetComponent<CanvasGroup>()!;
        // The row is dimmed and also lets taps through, so its switch cannot be worked while
        // everything is muted.
        Assert.True(row.alpha < 0.5f && !row.blocksRaycasts);
        // Unmuting from the panel must undo all of it: the flag, the notice, the HUD's switch and
        // the dimming.
        settings.unmute();
        run.host.RunFor(0.2);
        Assert.False(global.soundMute);
        Assert.False(muted.activeSelf);
        Assert.True(ReadsOn(HudSwitch(run)));
        Assert.Equal(1f, row.alpha);
    }
}

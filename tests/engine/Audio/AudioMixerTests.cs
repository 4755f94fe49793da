/*
 * Checks the audio mixer's group tree, its decibel parameters and the JSON loader. Small mixers
 * are built in code through Game() or parsed from inline JSON, then read back through group paths,
 * exposed parameters and effectiveGain, which combines a group's own level with those of the
 * groups above it. The loader's failure cases pin the wording of its error messages, so rewording
 * one there means changing the table here. The last test loads the game's own mixer asset and
 * holds its layout and levels in place.
 */
using System.Text;
using Xunit;

namespace Parcel.Tests.Engine.Audio;


public class AudioMixerTests
{
    /// <summary>
    /// Each test gets a new mixer, so a parameter set in one can't leak into another. Every group
    /// starts at 0 dB, a gain of 1, which the expected gains below rely on.
    /// </summary>
    static AudioMixer Game()
    {
        var m = new AudioMixer("test");
        var master = m.AddGroup("Master", volumeParameter: "masterVol");
        m.AddGroup("SFX", master, volumeParameter: "sfxVol");
        m.AddGroup("Music", master, volumeParameter: "musicVol");
        return m;
    }

    [Fact]
    public void FindMatchingGroups_ReturnsTheGroupAndEverythingBelow_InTheMixersOrder()
    {
        var m = Game();
        // Drums goes under Music before UI goes under Master, so UI must come last. In this layout
        // the depth-first order and the order of adding are the same.
        var drums = m.AddGroup("Drums", m.FindMatchingGroups("Master/Music")[0]);
        m.AddGroup("UI", m.FindMatchingGroups("Master")[0]);

        Assert.Equal(new[] { "Master", "Master/SFX", "Master/Music", "Master/Music/Drums", "Master/UI" }, m.FindMatchingGroups("Master").Select(g => g.path));
        Assert.Equal(new[] { "Master/Music", "Master/Music/Drums" }, m.FindMatchingGroups("Master/Music").Select(g => g.path));
        Assert.Same(drums, Assert.Single(m.FindMatchingGroups("/Master/Music/Drums/")));
        // A path matches whole names only and minds case: "Master/Mus" isn't a prefix search for
        // Music. Slashes at either end are ignored, as the line above shows.
        Assert.Empty(m.FindMatchingGroups("Master/Mus"));
        Assert.Empty(m.FindMatchingGroups("master"));
        Assert.Equal(5, m.FindMatchingGroups("").Length);
    }

    /// <summary>
    /// Gain is 10^(dB/20), so -20 dB gives 0.1. The range is held to -80..20 dB: 40 is cut to 20
    /// and gives 10. The bottom is true silence, so -80 gives exactly 0 while -79.9 still gives
    /// about 0.0001.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-79.9f, 1.0116e-4f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(40f, 10f)]
    public void SetFloat_DrivesTheGroupGain_InDecibels(float dB, float gain)
    {
        var m = Game();
        Assert.True(m.SetFloat("sfxVol", dB));
        var sfx = m.FindMatchingGroups("Master/SFX")[0];
        // The tolerance scales with the gain, so quiet rows are checked as strictly as loud ones.
        // For a gain of 0 it is 0 too, and silence has to be exact.
        Assert.Equal(gain, sfx.effectiveGain, gain * 1e-3f);
        Assert.True(m.GetFloat("sfxVol", out var read));
        Assert.Equal(Math.Clamp(dB, -80f, 20f), read);
    }

    [Fact]
    public void GroupGains_MultiplyDownTheTree_AndFollowEveryChange()
    {
        var m = Game();
        var music = m.FindMatchingGroups("Master/Music")[0];
        var sfx = m.FindMatchingGroups("Master/SFX")[0];
        // Half at Master times half at Music gives 0.25, while SFX only takes Master's half. The
        // groups were fetched before the change, so their gains must follow parameters set later.
        m.SetFloat("masterVol", -6.0206f);
        m.SetFloat("musicVol", -6.0206f);
        Assert.Equal(0.25f, music.effectiveGain, 1e-4f);
        Assert.Equal(0.5f, sfx.effectiveGain, 1e-4f);

        m.SetFloat("masterVol", -80f);
        Assert.Equal(0f, music.effectiveGain);
        Assert.Equal(0f, sfx.effectiveGain);

        // Clearing drops the override and Master returns to its 0 dB, which leaves Music with its
        // own 0.5. Music's setting has to survive both the silence and the clearing.
        Assert.True(m.ClearFloat("masterVol"));
        Assert.Equal(0.5f, music.effectiveGain, 1e-4f);
    }

    [Fact]
    public void UnknownParameters_AndNaN_AreRefused_WithoutChangingAnything()
    {
        var m = Game();
        Assert.False(m.SetFloat("MasterVol", -10f));
        Assert.False(m.GetFloat("nope", out var v));
        Assert.Equal(0f, v);
        Assert.False(m.SetFloat("sfxVol", float.NaN));
        Assert.True(m.GetFloat("sfxVol", out var s));
        Assert.Equal(0f, s);
        // Sorted here so that the test doesn't depend on the order in which the mixer lists its
        // parameters.
        Assert.Equal(new[] { "masterVol", "musicVol", "sfxVol" }, m.exposedParameters.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Loader_BuildsTheTree_FromNestedGroups()
    {
        var json = """
            { "notes": "ignored", "groups": [ { "name": "Master", "volume": -3, "volumeParameter": "master",
                "children": [ { "name": "A", "volume": -6.0206 }, { "name": "B", "children": [ { "name": "C" } ] } ] },
              { "name": "Other" } ] }
            """;
        var m = AudioMixerLoader.Parse(Encoding.UTF8.GetBytes(json), "mix", out var error);
        Assert.True(m != null, error);
        Assert.Equal(new[] { "Master", "Master/A", "Master/B", "Master/B/C", "Other" }, m!.allGroups.Select(g => g.path));
        Assert.True(m.GetFloat("master", out var dB));
        Assert.Equal(-3f, dB);
        // Master's -3 dB is a gain of about 0.708, and A's -6.0206 dB halves it to about 0.354.
        Assert.Equal(Decibels.ToGain(-3f) * 0.5f, m.FindMatchingGroups("Master/A")[0].effectiveGain, 1e-4f);
    }

    [Fact]
    public void ATrim_LiftsItsGroupAndEverythingBelow_WhateverTheVolume_ButNotOutOfSilence()
    {
        var json = """{ "groups": [ { "name": "Master", "volumeParameter": "master", "trim": 6.0206, "children": [ { "name": "A", "volume": -6.0206 } ] } ] }""";
        var m = AudioMixerLoader.Parse(Encoding.UTF8.GetBytes(json), "mix", out var error);
        Assert.True(m != null, error);
        var a = m!.FindMatchingGroups("Master/A")[0];
        // The trim doubles Master and A halves it again: 2 * 0.5 = 1. At -20 dB below, Master
        // gives 0.1 * 2 = 0.2, but at -80 dB the volume is 0 and no trim can lift it.
        Assert.Equal(1f, a.effectiveGain, 1e-4f);
        m.SetFloat("master", -20f);
        Assert.Equal(0.2f, m.allGroups[0].effectiveGain, 1e-4f);
        m.SetFloat("master", -80f);
        Assert.Equal(0f, a.effectiveGain);
    }

    /// <summary>
    /// Each row breaks one rule, and the message must give the path to the entry, with indexes from
    /// 0. Duplicate names are refused among siblings, and a parameter may drive one group only.
    /// </summary>
    [Theory]
    [InlineData("[]", "the file is not an object { ... }")]
    [InlineData("{ }", "entry groups is missing or empty")]
    [InlineData("{ \"groups\": [ ] }", "entry groups is missing or empty")]
    [InlineData("{ \"groups\": [ { \"volume\": 0 } ] }", "entry groups[0].name is missing")]
    [InlineData("{ \"groups\": [ { \"name\": \"M\", \"volume\": \"loud\" } ] }", "entry groups[0].volume is not a number (line 1)")]
    [InlineData("{ \"groups\": [ { \"name\": \"M\", \"children\": [ { \"name\": \"a/b\" } ] } ] }", "entry groups[0].children[0]: bad group name \"a/b\"")]
    [InlineData("{ \"groups\": [ { \"name\": \"M\", \"children\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] } ] }", "entry groups[0].children[1]: two groups at \"M/A\"")]
    [InlineData("{ \"groups\": [ { \"name\": \"M\", \"volumeParameter\": \"v\" }, { \"name\": \"N\", \"volumeParameter\": \"v\" } ] }", "entry groups[1]: parameter \"v\" already drives another group")]
    [InlineData("{ \"groups\": [ { \"name\": \"M\", \"children\": {} } ] }", "entry groups[0].children is not a list")]
    [InlineData("{ \"groups\": [ null ] }", "entry groups[0] is not an object")]
    [InlineData("{ \"groups\": [ { \"name\": ", "not valid JSON")]
    [InlineData("{ \"groups\": [ { \"name\": \"M\", \"trim\": 30 } ] }", "entry groups[0].trim is not a number of dB within -20 to 20")]
    public void Loader_NamesTheEntryAtFault(string json, string reason)
    {
        var m = AudioMixerLoader.Parse(Encoding.UTF8.GetBytes(json), "broken", out var error);
        Assert.Null(m);
        // Only the start is compared, so a message may go on with details such as the parser's own
        // text.
        Assert.StartsWith(reason, error);
    }

    [Fact]
    public void GamesMixer_HasMasterThenSfxThenMusic_WithTheirParameters_AllAtZeroDecibels_AndTheMastersTrimLiftingTheMix()
    {
        var log = new MemoryLog();
        var m = AudioResources.LoadMixer(PlatformServices.InMemory(log), "Audio/AudioMixer");
        // The log is the failure message here, since LoadMixer reports its reason there and
        // returns only null.
        Assert.True(m != null, string.Join("\n", log.Messages));
        Assert.Equal(new[] { "Master", "Master/SFX", "Master/Music" }, m!.FindMatchingGroups("Master").Select(g => g.path));
        Assert.Equal(new[] { "masterVol", "sfxVol", "musicVol" }, m.FindMatchingGroups("Master").Select(g => g.volumeParameter));
        foreach (var p in m.exposedParameters)
        {
            Assert.True(m.GetFloat(p, out var dB));
            Assert.Equal(0f, dB);
        }
        Assert.InRange(m.allGroups[0].trimDecibels, 3f, 10f);
    }
}

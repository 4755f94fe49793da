/*
 * Feeds JSON text to AnimationClipLoader and checks both the clips it returns and what it logs.
 * The rule under test is that bad input never throws: a broken entry or an unusable file costs one
 * log line, and loading goes on or returns an empty list. Good is the valid sample, and
 * BrokenEntries supplies one fault per row. Each test makes its own MemoryLog, so the line counts
 * cover a single load.
 */
using Parcel.Engine;
using Xunit;

namespace Parcel.Tests.Engine.Animation
{
    public class AnimationClipLoaderTests
    {
        /// <summary>
        /// The second clip leaves out the length, the events and the curve's path, so the sample
        /// also covers entries that rely on defaults.
        /// </summary>
        const string Good = """
        {
          "clips": [
            { "name": "fadeScene", "length": 1.0,
              "curves": [
                { "path": "Fade", "property": "alpha", "keys": [ { "t": 0, "v": 0, "ease": "easeInOut" }, { "t": 0.5, "v": 1 }, { "t": 1, "v": 0 } ] },
                { "path": "Fade", "property": "active", "keys": [ { "t": 0, "v": true }, { "t": 1, "v": false } ] }
              ],
              "events": [ { "t": 0.5, "call": "nextScene" } ] },
            { "name": "pulse", "loop": true,
              "curves": [ { "property": "localScale", "keys": [ { "t": 0, "v": [1, 1, 1] }, { "t": 0.6, "v": [1.1, 1.1, 1] } ] } ] }
          ]
        }
        """;

        [Fact]
        public void ClipFile_LoadsCurvesKeysAndEvents()
        {
            var log = new MemoryLog();
            var clips = AnimationClipLoader.Parse(Good, "hud.clips.json", log);

            Assert.Empty(log.Lines);
            Assert.Equal(new[] { "fadeScene", "pulse" }, clips.Select(c => c.name));
            var fade = clips[0];
            Assert.Equal(ClipEase.EaseInOut, fade.curves[0].keys[0].ease);
            // The keys of "active" are written as true and false but stored as numbers, 1 and 0,
            // in the first slot of the value.
            Assert.Equal(new[] { 1f, 0f }, fade.curves[1].keys.Select(k => k.value[0]));
            Assert.Equal("nextScene", fade.events.Single().function);
            Assert.True(clips[1].loop);
            // No length is given for this clip, so its duration comes from its last key, at 0.6.
            Assert.Equal(0.6f, clips[1].duration, 4);
        }

        /// <summary>
        /// Each row is the JSON, the place to be named and the reason. These are bare arrays, while
        /// Good wraps its list in "clips", so both forms must load. A clip without a name is
        /// identified by its index, as in clip 0.
        /// </summary>
        public static IEnumerable<object[]> BrokenEntries => new[]
        {
            new object[] { """[{ "name": "a", "curves": [{ "path": "P", "property": "colour", "keys": [{ "t": 0, "v": 1 }] }] }]""", "clip \"a\" curve 0", "unknown property \"colour\"" },
            new object[] { """[{ "name": "b", "curves": [{ "property": "anchoredPosition", "keys": [{ "t": 0, "v": [1] }] }] }]""", "clip \"b\" curve 0", "needs 2 numbers" },
            new object[] { """[{ "name": "c", "curves": [{ "property": "alpha", "keys": [{ "t": 1, "v": 1 }, { "t": 0.5, "v": 0 }] }] }]""", "clip \"c\" curve 0", "backwards" },
            new object[] { """[{ "name": "d", "events": [{ "t": 0.2 }] }]""", "clip \"d\" event 0", "call" },
            new object[] { """[{ "curves": [] }]""", "clip 0", "no name" },
            new object[] { """[{ "name": "e", "curves": [{ "property": "alpha", "keys": [{ "t": 0, "v": 1, "ease": "bounce" }] }] }]""", "clip \"e\" curve 0", "unknown ease" },
        };

        [Theory]
        [MemberData(nameof(BrokenEntries))]
        public void BrokenEntry_IsReportedOnceByFileAndEntry_AndDropped(string json, string where, string what)
        {
            var log = new MemoryLog();
            var clips = AnimationClipLoader.Parse(json, "broken.json", log);

            // One fault must give one line, so a loader that reported the same entry at two levels
            // would fail here.
            var line = Assert.Single(log.Messages);
            Assert.Contains("broken.json", line);
            Assert.Contains(where, line);
            Assert.Contains(what, line);
            // Holds whether the clip is kept without its bad curve or left out altogether, since
            // All passes on an empty list.
            Assert.All(clips, c => Assert.Empty(c.curves));
        }

        [Theory]
        [InlineData("{ not json")]
        [InlineData("{ \"other\": [] }")]
        [InlineData("42")]
        public void UnusableFile_GivesNoClips_AndOneLogLine(string json)
        {
            // The three inputs fail at different points: text that does not parse, an object
            // without "clips", and valid JSON that is neither an object nor an array.
            var log = new MemoryLog();
            Assert.Empty(AnimationClipLoader.Parse(json, "hud.clips.json", log));
            Assert.Contains("hud.clips.json", Assert.Single(log.Messages));
        }

        [Fact]
        public void MissingFile_GivesNoClips_AndOneLogLine()
        {
            var log = new MemoryLog();
            // The folder is missing as well as the file, and neither may surface as an exception.
            Assert.Empty(AnimationClipLoader.LoadFile(Path.Combine(Path.GetTempPath(), "no-such-dir-parcel", "hud.clips.json"), log));
            Assert.Single(log.Lines);
        }
    }
}

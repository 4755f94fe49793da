/*
 * Feeds the animation clip loader JSON as text, as bytes and by path, and checks both the clips it
 * returns and the lines it logs. Faults in the input are reported and not thrown: a broken entry
 * is dropped with a line naming the file and the place, and a file that cannot be used gives an
 * empty list. Each test has its own MemoryLog, so an exact count of lines shows that one fault is
 * reported once.
 */
using Xunit;

namespace Parcel.Tests.Engine.Clips
{
    public class AnimationClipLoaderTests
    {
        /// <summary>
        /// The sample mixes the accepted forms: number, boolean and list values, keys with and
        /// without an ease, a curve without a path, and a clip without a length.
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
            // Booleans are stored as numbers in the same value list as other keys, true as 1 and
            // false as 0.
            Assert.Equal(new[] { 1f, 0f }, fade.curves[1].keys.Select(k => k.value[0]));
            Assert.Equal("nextScene", fade.events.Single().function);
            Assert.True(clips[1].loop);
            // "pulse" gives no length, so its duration is the time of its last key, 0.6.
            Assert.Equal(0.6f, clips[1].duration, 4);
        }

        /// <summary>
        /// Each row holds the JSON, the place the message must name and a part of its reason.
        /// Places start with [0] for a bare list and with clips[0] when the list sits in an object.
        /// Keep to one fault a row, since the test accepts exactly one line.
        /// </summary>
        public static IEnumerable<object[]> BrokenEntries => new[]
        {
            new object[] { """[{ "name": "a", "curves": [{ "path": "P", "property": "colour", "keys": [{ "t": 0, "v": 1 }] }] }]""", "[0].curves[0].property (clip \"a\")", "unknown property \"colour\"" },
            new object[] { """[{ "name": "b", "curves": [{ "property": "anchoredPosition", "keys": [{ "t": 0, "v": [1] }] }] }]""", "[0].curves[0].keys[0]", "needs 2 numbers" },
            new object[] { """[{ "name": "c", "curves": [{ "property": "alpha", "keys": [{ "t": 1, "v": 1 }, { "t": 0.5, "v": 0 }] }] }]""", "[0].curves[0].keys[1]", "backwards" },
            new object[] { """[{ "name": "d", "events": [{ "t": 0.2 }] }]""", "[0].events[0] (clip \"d\")", "call" },
            new object[] { """[{ "curves": [] }]""", "[0]", "no name" },
            new object[] { """[{ "name": "e", "curves": [{ "property": "alpha", "keys": [{ "t": 0, "v": 1, "ease": "bounce" }] }] }]""", "[0].curves[0].keys[0]", "unknown ease" },
            new object[] { """{ "clips": [{ "name": "f", "curves": [{ "property": "alpha", "keys": [{ "t": 0, "v": "x" }] }] }] }""", "clips[0].curves[0].keys[0]", "\"v\" must be" },
            // Entries of the wrong kind, and numbers beyond a float's range, which would end as infinite times.
            new object[] { """[[1, 2]]""", "[0] is not an object", "" },
            new object[] { """[{ "name": "g", "curves": [5] }]""", "[0].curves[0] is not an object", "" },
            new object[] { """[{ "name": "h", "curves": [{ "property": "alpha", "keys": [null] }] }]""", "[0].curves[0].keys[0]", "not an object" },
            new object[] { """[{ "name": "i", "curves": [{ "property": "alpha", "keys": [{ "t": 1e39, "v": 1 }] }] }]""", "[0].curves[0].keys[0]", "seconds" },
            new object[] { """[{ "name": "j", "curves": [{ "property": "alpha", "keys": [{ "t": 0, "v": 1e39 }] }] }]""", "[0].curves[0].keys[0]", "float's range" },
            new object[] { """[{ "name": "k", "length": 1e39 }]""", "[0].length (clip \"k\")", "seconds" },
            new object[] { """[{ "name": "l", "loop": 1 }]""", "[0].loop is not true or false", "" },
            new object[] { """[{ "name": "m", "events": [{ "t": "soon", "call": "x" }] }]""", "[0].events[0].t is not a number", "" },
            new object[] { """[{ "name": "n", "curves": [{ "property": "alpha", "keys": { } }] }]""", "[0].curves[0].keys is not a list", "" },
        };

        [Theory]
        [MemberData(nameof(BrokenEntries))]
        public void BrokenEntry_IsReportedOnceByFileAndEntry_AndDropped(string json, string where, string what)
        {
            var log = new MemoryLog();
            var clips = AnimationClipLoader.Parse(json, "broken.json", log);

            // A single line also means that dropping the entry sets off no further complaints
            // about what depended on it.
            var line = Assert.Single(log.Messages);
            Assert.Contains("broken.json", line);
            Assert.Contains(where, line);
            Assert.Contains(what, line);
            // One bad key costs its whole curve. Assert.All also holds for an empty list, so a row
            // passes whether its clip is refused altogether or kept without the curve.
            Assert.All(clips, c => Assert.Empty(c.curves));
        }

        /// <summary>
        /// Three ways to be unusable: text that is not JSON, an object without "clips", and a value
        /// that is neither an object nor a list.
        /// </summary>
        [Theory]
        [InlineData("{ not json")]
        [InlineData("{ \"other\": [] }")]
        [InlineData("42")]
        public void UnusableFile_GivesNoClips_AndOneLogLine(string json)
        {
            var log = new MemoryLog();
            Assert.Empty(AnimationClipLoader.Parse(json, "hud.clips.json", log));
            Assert.Contains("hud.clips.json", Assert.Single(log.Messages));
        }

        [Fact]
        public void ANameGivenTwice_UsesTheLaterClip_WithALine()
        {
            var log = new MemoryLog();
            var clips = AnimationClipLoader.Parse("""[{ "name": "a", "length": 1 }, { "name": "b" }, { "name": "a", "length": 2 }]""", "twice.json", log);
            // The earlier "a" is removed, not overwritten in its place, so "b" comes first; "b"
            // gives no length and reads 0.
            Assert.Equal(new[] { ("b", 0f), ("a", 2f) }, clips.Select(c => (c.name, c.length)));
            Assert.Contains("\"a\" appears twice", Assert.Single(log.Messages));
        }

        [Fact]
        public void BytesThatAreNotUtf8_GiveNoClips_AndOneLogLine()
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes("""[{ "name": "aX" }]""");
            // The X only marks the spot. 0xC3 opens a two-byte UTF-8 sequence and needs a byte
            // from 0x80 to 0xBF after it, but the closing quote follows, so the text is invalid
            // while the JSON around it is sound.
            bytes[Array.IndexOf(bytes, (byte)'X')] = 0xC3;
            var log = new MemoryLog();
            Assert.Empty(AnimationClipLoader.Parse(bytes, "bad.json", log));
            Assert.Contains("bad.json", Assert.Single(log.Messages));
        }

        [Fact]
        public void MissingFile_GivesNoClips_AndOneLogLine()
        {
            var log = new MemoryLog();
            // The folder is missing as well as the file, so opening it fails; the loader has to
            // turn that into a log line and an empty list.
            Assert.Empty(AnimationClipLoader.LoadFile(Path.Combine(Path.GetTempPath(), "no-such-dir-parcel", "hud.clips.json"), log));
            Assert.Single(log.Lines);
        }
    }
}

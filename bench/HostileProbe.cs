using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Parcel.App;
using Parcel.Game.Flow;

namespace Parcel.Bench;

/// <summary>
/// "probe [CASES]": hostile files, links, arguments and a second game, made by seeded generators (the same cases on
/// every run), each family tried CASES times (two instances a tenth as often: each is a game run). A case holds when
/// nothing throws or hangs, nothing outside the data folder changes (a folder of someone else's files that the links
/// point into is hashed before and after) and no save is lost (progress saved twice, the files then damaged: the game
/// starts from one of the two saves while either is whole). Prints per family "probe.FAMILY: N tried, N held, 0
/// crashes, 0 writes outside the data folder, 0 lost saves" and exits 1 if any case did not hold.
/// </summary>
public static class HostileProbe
{
    sealed class Tally(string family)
    {
        public int tried, held, crashes, outside, lost;
        public readonly List<string> failures = new();

        public void Case(int seed, Func<(bool ok, bool wroteOutside, bool lostSave)> run)
        {
            tried++;
            try
            {
                var task = Task.Run(run);
                if (!task.Wait(TimeSpan.FromSeconds(30))) { crashes++; failures.Add($"{family} case {seed}: no answer within 30 s"); return; }
                var (ok, wrote, lostSave) = task.Result;
                if (wrote) outside++;
                if (lostSave) lost++;
                if (ok && !wrote && !lostSave) held++;
                else failures.Add($"{family} case {seed}: {(wrote ? "wrote outside the data folder " : "")}{(lostSave ? "lost a save " : "")}{(ok ? "" : "did not hold")}");
            }
            catch (AggregateException e)
            {
                crashes++;
                failures.Add($"{family} case {seed}: {e.InnerException?.GetType().Name}: {e.InnerException?.Message}");
            }
        }

        public void Print(Action<string, double, string> print)
        {
            Console.WriteLine($"probe.{family}: {tried} tried, {held} held, {crashes} crashes, {outside} writes outside the data folder, {lost} lost saves");
            foreach (var f in failures.Take(5)) Console.WriteLine("  " + f);
            print($"probe.{family}.held", held, $"of {tried}");
        }

        public bool allHeld => held == tried;
    }

    public static int Run(int cases, Action<string, double, string> print)
    {
        // What the game says while it is probed (its log on standard output, its one-line notes on standard error)
        // is not the probe's report.
        var (realOut, realError) = (Console.Out, Console.Error);
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        var families = new[]
        {
            Family("saves", cases, Saves),
            Family("links", cases, Links),
            Family("clips", cases, Clips),
            Family("fonts", cases, Fonts),
            Family("levels", cases, Levels),
            Family("arguments", cases, Arguments),
            Family("two-instances", Math.Max(3, cases / 10), TwoInstances),
        };
        Console.SetOut(realOut);
        Console.SetError(realError);
        foreach (var f in families) f.Print(print);
        lock (refused)
            Console.WriteLine("probe: refused with their line: " + string.Join(", ", refused.OrderBy(k => k.Key).Select(k => $"{k.Value} {k.Key}")) +
                $"; {compositeGlyphs} composite glyphs in the game's faces to bend");
        return families.All(f => f.allHeld) ? 0 : 1;
    }

    static Tally Family(string name, int cases, Func<Random, Folders, (bool, bool, bool)> one)
    {
        var tally = new Tally(name);
        for (int i = 0; i < cases; i++)
        {
            int seed = i;
            tally.Case(seed, () =>
            {
                using var folders = new Folders();
                var before = folders.OutsideHash();
                var (ok, _, lost) = one(new Random(seed * 7919 + name.Length), folders);
                return (ok, folders.OutsideHash() != before, lost);
            });
        }
        return tally;
    }

    /// <summary>A data folder and, beside it, someone else's folder with files the links lead to.</summary>
    sealed class Folders : IDisposable
    {
        public readonly string root = Path.Combine(Path.GetTempPath(), "parcel-probe-" + Guid.NewGuid().ToString("N"));
        public string data => Path.Combine(root, "data");
        public string outside => Path.Combine(root, "theirs");

        public Folders()
        {
            Directory.CreateDirectory(Path.Combine(data, DataFolder.Screenshots));
            Directory.CreateDirectory(outside);
            File.WriteAllText(Path.Combine(outside, "notes.txt"), "someone else's file\n");
            File.WriteAllText(Path.Combine(outside, "prefs-like.json"), "{ \"coins\": 1 }");
        }

        // Every entry's name, kind and bytes: any write, new file or change shows.
        public string OutsideHash()
        {
            var sb = new StringBuilder();
            foreach (var e in Directory.GetFileSystemEntries(outside, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                sb.Append(e).Append('|');
                if (File.Exists(e)) sb.Append(Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(e))));
                sb.Append('\n');
            }
            return sb.ToString();
        }

        public void Dispose()
        {
            try { Directory.Delete(root, recursive: true); } catch (Exception) { }
        }
    }

    // How many inputs each family turned away (with their line) rather than took: both ways must be exercised.
    static readonly Dictionary<string, int> refused = new();
    static int compositeGlyphs;

    static void Refused(string what)
    {
        lock (refused) refused[what] = refused.GetValueOrDefault(what) + 1;
    }

    static T Pick<T>(Random r, params T[] choices) => choices[r.Next(choices.Length)];

    // Something other than a plain file at a name, leading (where it is a link) into the other folder.
    static void Plant(Random r, string at, string outside)
    {
        var target = Path.Combine(outside, Pick(r, "notes.txt", "prefs-like.json", "not-there-yet"));
        try
        {
            if (Directory.Exists(at) && new DirectoryInfo(at).LinkTarget == null) Directory.Delete(at, true);
            else if (SafeWrites.Exists(at)) File.Delete(at);
            switch (r.Next(6))
            {
                case 0: File.CreateSymbolicLink(at, target); break;
                case 1: if (File.Exists(target)) Hard(target, at); else File.CreateSymbolicLink(at, target); break;
                case 2: Directory.CreateSymbolicLink(at, outside); break;
                case 3: Directory.CreateDirectory(Path.Combine(at, "inside")); break;
                case 4: if (OperatingSystem.IsLinux()) System.Diagnostics.Process.Start("mkfifo", at)!.WaitForExit(); break;
                default: File.CreateSymbolicLink(at, "/dev/zero"); break;
            }
        }
        catch (IOException) { }
    }

    static void Hard(string target, string at) => System.Diagnostics.Process.Start("ln", new[] { target, at })!.WaitForExit();

    // Saves: progress saved twice (coins 41 then 42), then the files damaged as a hand, a tool or a crash would.
    static (bool, bool, bool) Saves(Random r, Folders f)
    {
        var log = new MemoryLog();
        var first = new FilePrefs(f.data, log);
        first.SetInt("coins", 41);
        first.Save();
        first.SetInt("coins", 42);
        first.Save();
        bool mainWhole = true, backupWhole = true, mainReplaced = false;
        int damages = r.Next(1, 4);
        for (int d = 0; d < damages; d++)
        {
            var which = Pick(r, "prefs.json", "prefs.json.bak", "prefs.json.tmp", "prefs.json.corrupt");
            var at = Path.Combine(f.data, which);
            var text = File.Exists(at) && SafeWrites.InTheWay(at) == null ? File.ReadAllText(at) : "{}";
            string? written = r.Next(9) switch
            {
                0 => text.Replace("\"coins\": 4", "\"coins\": 4" + Pick(r, ".0", "e0", ".5", "0000000000", "e400")),
                1 => text.Replace("\"coins\"", "\"\\ud800\""),
                2 => "{}",
                3 => text[..r.Next(text.Length + 1)],
                4 => Flip(r, text),
                5 => "{ \"coins\": " + Pick(r, "300.0", "5e2", "2147483648", "1e308", "-1e308", "3.0", "\"five\"", "null") + " }",
                _ => null,
            };
            bool byHand = written != null && written.StartsWith("{ \"coins\": ", StringComparison.Ordinal);
            // What stood at the name goes first: the probe writes into the data folder, never through a link it planted.
            try
            {
                if (Directory.Exists(at) && new DirectoryInfo(at).LinkTarget == null) Directory.Delete(at, true);
                else if (SafeWrites.Exists(at)) File.Delete(at);
                if (written != null) File.WriteAllText(at, written);
                else Plant(r, at, f.outside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            // A file someone wrote (by hand, or another file linked in its place) holds what they wrote.
            if (which == "prefs.json") { mainWhole = false; mainReplaced |= byHand || written == null; }
            if (which == "prefs.json.bak") backupWhole = false;
        }
        var again = new FilePrefs(f.data, log);
        int coins = again.GetInt("coins", -1);
        again.SetInt("coins", coins);
        again.SetInt("level", 3);
        again.Save();
        var after = new FilePrefs(f.data, new MemoryLog());
        bool saved = after.GetInt("level", -1) == 3 && after.GetInt("coins", -2) == coins;
        // A save is lost when the game starts from neither while one of them was left whole.
        bool lost = (mainWhole && coins != 42) || (!mainWhole && backupWhole && !mainReplaced && coins is not (41 or 42)) || !saved;
        return (true, false, lost);
    }

    static string Flip(Random r, string text)
    {
        if (text.Length == 0) return text;
        var b = Encoding.UTF8.GetBytes(text);
        b[r.Next(b.Length)] ^= (byte)(1 << r.Next(8));
        return Encoding.UTF8.GetString(b);
    }

    // Links: something planted at every kind of name the game writes, then each writer run over it.
    static (bool, bool, bool) Links(Random r, Folders f)
    {
        var names = new[] { "prefs.json.tmp", "prefs.json.bak", "prefs.json.corrupt", "log.txt", "analytics.jsonl", DataFolderLock.fileName, "Screenshots/screen.png" };
        foreach (var name in names)
            if (r.Next(2) == 0) Plant(r, Path.Combine(f.data, name), f.outside);
        if (r.Next(4) == 0)
        {
            Directory.Delete(Path.Combine(f.data, DataFolder.Screenshots), true);
            Directory.CreateSymbolicLink(Path.Combine(f.data, DataFolder.Screenshots), f.outside);
        }
        var log = new MemoryLog();
        var outcome = DataFolderLock.TryTake(f.data, out var held, out _, out _);
        using (held)
        {
            var prefs = new FilePrefs(f.data, log);
            prefs.SetInt("coins", 5);
            prefs.Save();
            prefs.Save();
            File.WriteAllText(Path.Combine(f.data, "prefs.json"), "{ damaged");
            var again = new FilePrefs(f.data, log);
            again.Save();
            using (var file = new ConsoleFileLog(Path.Combine(f.data, "log.txt"))) file.verbose = false;
            var analytics = new JsonlAnalytics(Path.Combine(f.data, "analytics.jsonl"), log);
            analytics.GameStarted("1");
            analytics.GameFinished(true, 5, "1");
            var shots = Path.Combine(f.data, DataFolder.Screenshots);
            // The store screenshots refuse a linked folder; a picture's own name is written by a rename.
            if (SafeWrites.FolderLinkTarget(shots) == null) SafeWrites.Replace(Path.Combine(shots, "screen.png"), "png"u8, out _);
            bool kept = new FilePrefs(f.data, new MemoryLog()).GetInt("coins") == 5;
            return (outcome == DataFolderLock.Outcome.Taken, false, !kept);
        }
    }

    // Clips: WAV headers of any rate, size and format, and names that are no files.
    static (bool, bool, bool) Clips(Random r, Folders f)
    {
        var clips = Path.Combine(f.data, "Audio", "Clips");
        Directory.CreateDirectory(clips);
        var path = Path.Combine(clips, "Pop.wav");
        if (r.Next(5) == 0) Plant(r, path, f.outside);
        else File.WriteAllBytes(path, Wav(r));
        var log = new MemoryLog();
        var clip = AudioResources.LoadClip(new PlatformServices { log = log, resourcesFolder = f.data }, "Audio/Clips/Pop");
        if (clip == null) Refused("clips");
        bool ok = clip == null ? log.Lines.Count == 1 : clip.length <= WavDecoder.maxSeconds + 1 && log.Lines.Count == 0;
        return (ok, false, false);
    }

    static byte[] Wav(Random r)
    {
        // Each field mostly sound, now and then anything: so both the clips taken and those refused are many.
        T Mostly<T>(T[] good, T[] bad) => r.Next(7) == 0 ? Pick(r, bad) : Pick(r, good);
        int rate = Mostly(new[] { 8000, 22050, 44100, 48000, 192000 }, new[] { 1, 7999, 192001, int.MaxValue, r.Next() });
        int channels = Mostly(new[] { 1, 2 }, new[] { 0, 3, 65535 });
        int bits = Mostly(new[] { 8, 16, 24, 32 }, new[] { 12, 0 });
        int format = Mostly(new[] { 1, 1, 3 }, new[] { 0xFFFE, 2 });
        if (format == 3 && bits is not (32 or 64)) bits = 32;
        int dataBytes = Mostly(new[] { 100, 4800, 96000, 1 << 20 }, new[] { 0, 1 });
        uint claimed = (uint)Mostly(new[] { dataBytes }, new[] { int.MaxValue, -1, dataBytes * 2 });
        var b = new byte[44 + dataBytes];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(b.Length - 8));
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), (ushort)bits);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), claimed);
        r.NextBytes(b.AsSpan(44));
        return b[..(r.Next(4) == 0 ? r.Next(b.Length + 1) : b.Length)];
    }

    // Fonts: the game's own faces with composite glyphs bent to name themselves or each other, nested deep, or bytes
    // flipped; any face that is taken must have no such loop, checked here by a reader of its own.
    static readonly byte[][] faces = Directory.Exists(FontsFolder)
        ? Directory.GetFiles(FontsFolder, "*.woff").Select(f => Woff.ToTrueType(File.ReadAllBytes(f))).ToArray()
        : Array.Empty<byte[]>();

    static string FontsFolder => Path.Combine(AppContext.BaseDirectory, "resources", "fonts");

    static (bool, bool, bool) Fonts(Random r, Folders f)
    {
        if (faces.Length == 0) return (true, false, false);
        var font = (byte[])faces[r.Next(faces.Length)].Clone();
        var composites = Composites(font);
        Interlocked.CompareExchange(ref compositeGlyphs, composites.Count, 0);
        int bends = r.Next(0, 4);
        for (int i = 0; i < bends && composites.Count > 0; i++)
        {
            var (glyph, at) = composites[r.Next(composites.Count)];
            int to = r.Next(3) switch { 0 => glyph, 1 => composites[r.Next(composites.Count)].glyph, _ => r.Next(0, 70000) };
            BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)to);
        }
        if (r.Next(4) == 0) font[r.Next(font.Length)] ^= (byte)(1 << r.Next(8));
        var path = Path.Combine(f.data, "face.ttf");
        if (r.Next(8) == 0) Plant(r, path, f.outside);
        else File.WriteAllBytes(path, r.Next(2) == 0 ? font : ToWoffStored(font));
        var face = FontFace.Load(path, out _);
        if (face == null) Refused("faces");
        bool ok = face == null || !Loops(face.trueType);
        return (ok, false, false);
    }

    // Every composite glyph's first component index: (glyph, offset of that index in the font).
    static List<(int glyph, int at)> Composites(byte[] font)
    {
        var found = new List<(int, int)>();
        if (!Tables(font, out var glyf, out var loca, out int count, out int format)) return found;
        for (int g = 0; g < count; g++)
        {
            long start = Loca(font, loca, g, format), end = Loca(font, loca, g + 1, format);
            if (end - start < 14 || glyf + end > font.Length) continue;
            if ((short)BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(glyf + (int)start)) >= 0) continue;
            found.Add((g, glyf + (int)start + 12));
        }
        return found;
    }

    // The probe's own reading: does any composite glyph reach itself through its components?
    static bool Loops(byte[] font)
    {
        if (!Tables(font, out var glyf, out var loca, out int count, out int format)) return false;
        var parts = new List<int>?[count];
        for (int g = 0; g < count; g++)
        {
            long start = Loca(font, loca, g, format), end = Loca(font, loca, g + 1, format);
            if (end - start < 10 || glyf + end > font.Length) continue;
            int at = glyf + (int)start;
            if ((short)BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at)) >= 0) continue;
            var list = new List<int>();
            at += 10;
            int flags;
            do
            {
                if (at + 4 > glyf + end) break;
                flags = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
                list.Add(BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at + 2)));
                at += 4 + ((flags & 1) != 0 ? 4 : 2) + ((flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0);
            } while ((flags & 0x20) != 0);
            parts[g] = list;
        }
        for (int g = 0; g < count; g++)
        {
            var seen = new HashSet<int>();
            var stack = new Stack<(int glyph, int depth)>();
            stack.Push((g, 0));
            while (stack.Count > 0)
            {
                var (at, depth) = stack.Pop();
                if (depth > FontFace.MaxCompositeDepth + 1) return true;
                if (at >= count || parts[at] == null) continue;
                foreach (var p in parts[at]!)
                {
                    if (p == g) return true;
                    if (seen.Add(p * 64 + Math.Min(depth, 63))) stack.Push((p, depth + 1));
                }
            }
        }
        return false;
    }

    static bool Tables(byte[] font, out int glyf, out int loca, out int count, out int format)
    {
        glyf = loca = count = format = 0;
        int n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        int head = -1, maxp = -1;
        for (int i = 0; i < n && 12 + 16 * i + 16 <= font.Length; i++)
        {
            var rec = font.AsSpan(12 + 16 * i);
            var tag = Encoding.ASCII.GetString(rec[..4]);
            int at = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            if (tag == "glyf") glyf = at;
            if (tag == "loca") loca = at;
            if (tag == "head") head = at;
            if (tag == "maxp") maxp = at;
        }
        if (glyf == 0 || loca == 0 || head < 0 || maxp < 0 || head + 54 > font.Length || maxp + 6 > font.Length) return false;
        format = (short)BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(head + 50));
        count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(maxp + 4));
        return loca + (count + 1) * (format == 0 ? 2 : 4) <= font.Length;
    }

    static long Loca(byte[] font, int loca, int g, int format) => format == 0
        ? 2L * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + 2 * g))
        : BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * g));

    // The font as WOFF with every table stored as it is.
    static byte[] ToWoffStored(byte[] sfnt)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(sfnt.AsSpan(4));
        var tables = Enumerable.Range(0, n).Select(i => sfnt.AsSpan(12 + 16 * i, 16).ToArray()).ToList();
        int size = 44 + 20 * n + tables.Sum(t => ((int)BinaryPrimitives.ReadUInt32BigEndian(t.AsSpan(12)) + 3) & ~3);
        var woff = new byte[size];
        BinaryPrimitives.WriteUInt32BigEndian(woff, 0x774F4646);
        BinaryPrimitives.WriteUInt32BigEndian(woff.AsSpan(4), BinaryPrimitives.ReadUInt32BigEndian(sfnt));
        BinaryPrimitives.WriteUInt32BigEndian(woff.AsSpan(8), (uint)size);
        BinaryPrimitives.WriteUInt16BigEndian(woff.AsSpan(12), (ushort)n);
        int at = 44 + 20 * n;
        for (int i = 0; i < n; i++)
        {
            var t = tables[i];
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(t.AsSpan(8)), length = (int)BinaryPrimitives.ReadUInt32BigEndian(t.AsSpan(12));
            var rec = woff.AsSpan(44 + 20 * i);
            t.AsSpan(0, 4).CopyTo(rec);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)length);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)length);
            t.AsSpan(4, 4).CopyTo(rec[16..]);
            sfnt.AsSpan(offset, Math.Min(length, sfnt.Length - offset)).CopyTo(woff.AsSpan(at));
            at += (length + 3) & ~3;
        }
        return woff;
    }

    // Levels: files of any shape, with truck entries of the wrong kind and lists far past their caps.
    static (bool, bool, bool) Levels(Random r, Folders f)
    {
        // Mostly near the limits, now and then anything at all.
        string N(double lo, double hi) => r.Next(40) == 0 ? Pick(r, "1e308", "\"x\"", "null", "-0", "1e-400", "[]") : (lo + r.NextDouble() * (hi - lo)).ToString("R", CultureInfo.InvariantCulture);
        int Numbered(int lo, int hi, params int[] bad) => r.Next(25) == 0 ? Pick(r, bad) : r.Next(lo, hi + 1);
        string Item() => r.Next(40) == 0 ? Pick(r, "7", "null", "[]") : $"{{ \"shape\": \"Item{Numbered(1, 7, 0, 8)}\", \"x\": {N(-2.1, 2.1)}, \"z\": {N(-4.9, -1.7)}, \"turn\": {N(-185, 185)} }}";
        string Box() => r.Next(20) == 0 ? Pick(r, "7", "null", "[]", "{}") : $"{{ \"kind\": \"Box{Numbered(1, 4, 0, 5)}\", \"x\": {N(-3.4, 3.4)}, \"z\": {N(-6.8, -2.6)} }}";
        string Coin() => r.Next(20) == 0 ? Pick(r, "7", "null") : $"{{ \"x\": {N(-25, 25)}, \"z\": {N(0, 70)}, \"big\": {Pick(r, "true", "false", "1")} }}";
        string List(Func<string> one, int most) => "[ " + string.Join(", ", Enumerable.Range(0, r.Next(10) == 0 ? r.Next(most) : r.Next(8)).Select(_ => one())) + " ]";
        var truck = r.Next(8) switch
        {
            0 => "5",
            1 => "null",
            2 => $"{{ \"coins\": {List(Coin, 50_000)}, \"boxes\": {Pick(r, "{}", "3", List(Box, 50_000))} }}",
            3 => $"{{ \"boxes\": {List(Box, 100)}, \"coins\": {Pick(r, "3", "{}", "null")}, \"notes\": {{ \"a\": [1, \"b\"] }} }}",
            _ => $"{{ \"boxes\": {List(Box, 60)}, \"coins\": {List(Coin, 60)} }}",
        };
        var items = "[ " + string.Join(", ", Enumerable.Range(0, r.Next(10) == 0 ? r.Next(30) : r.Next(1, 5)).Select(_ => Item())) + " ]";
        var text = $"{{ \"items\": {items}" + (r.Next(10) == 0 ? "" : $", \"truck\": {truck}") + " }";
        var bytes = Encoding.UTF8.GetBytes(text);
        if (r.Next(10) == 0) bytes = bytes[..r.Next(bytes.Length)];
        var lines = new List<string>();
        var level = LevelFile.Parse("level07.json", bytes, lines.Add);
        if (level == null) Refused("level files");
        bool ok = level == null
            ? lines.Count >= 1 && lines[^1].Contains("level07.json")
            : level.boxes.Count > 0 && level.items.All(i => Math.Abs(i.x) <= LevelFile.itemReachX + 1e-4 && i.z >= LevelFile.itemNearestZ - 1e-4 && i.z <= LevelFile.itemFarthestZ + 1e-4)
                && level.boxes.Count <= LevelFile.maxBoxes && level.coins.Count <= LevelFile.maxCoins;
        // However long the lists, the lines are bounded by the caps.
        ok &= lines.Count <= LevelFile.maxBoxes + LevelFile.maxCoins + 4;
        return (ok, false, false);
    }

    // Arguments: options with values of every kind, control characters and numbers written every way.
    static (bool, bool, bool) Arguments(Random r, Folders f)
    {
        var options = new[] { "--headless", "--size", "--data-dir", "--seed", "--scene", "--frames", "--seconds", "--press", "--drag", "--dump", "--call", "--shot", "--autoplay", "--levels", "--fps" };
        var values = new[] { "60", "-1", "+5", "1e3", "1.5", "5.", "NaN", "540x960", "game", "C@1", "1,2:3,4@1+1", "1:Player.prepare", "2:x.png", "a\nb", "\u001b[2J", "\ud800", "x\ty", "", " ", f.data, Path.Combine(f.data, "sub") };
        var args = Enumerable.Range(0, r.Next(1, 7)).Select(_ => r.Next(3) == 0 ? Pick(r, options) : Pick(r, values)).ToArray();
        try
        {
            Parcel.App.CommandLine.Parse(args);
            return (true, false, false);
        }
        catch (ArgumentException e)
        {
            Refused("argument lists");
            bool oneLine = e.Message.StartsWith("parcel: ", StringComparison.Ordinal) && !e.Message.Any(c => char.IsControl(c) || char.IsSurrogate(c));
            if (!oneLine) throw new InvalidOperationException($"the line for {string.Join(" ", args.Select(Parcel.App.CommandLine.Quoted))} is {Parcel.App.CommandLine.Quoted(e.Message)}");
            return (oneLine, false, false);
        }
    }

    // Two instances: the folder held by a first game while a second one plays there, headless, through its own
    // start and save points (a win saves, K asks for pictures); the first game's files must not change.
    static (bool, bool, bool) TwoInstances(Random r, Folders f)
    {
        var first = new FilePrefs(f.data, new MemoryLog());
        first.SetInt("level", 4);
        first.SetInt("loopLevel", 4);
        first.SetInt("coins", 260);
        first.Save();
        string Snapshot() => string.Join("\n", Directory.GetFileSystemEntries(f.data, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            // The lock is held by the probe itself, and locked against reading.
            .Select(e => e + "|" + (File.Exists(e) && Path.GetFileName(e) != DataFolderLock.fileName ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(e))) : "")));
        if (DataFolderLock.TryTake(f.data, out var held, out _, out _) != DataFolderLock.Outcome.Taken) return (false, false, false);
        using (held)
        {
            var before = Snapshot();
            var seconds = (2 + r.NextDouble() * 2).ToString("0.00", CultureInfo.InvariantCulture);
            var cl = Parcel.App.CommandLine.Parse(new[] { "--headless", "--seconds", seconds, "--data-dir", f.data, "--seed", r.Next().ToString(CultureInfo.InvariantCulture),
                "--call", "1.2:Canvas.showWin", "--press", "K@1.5" });
            SceneCatalog.TryGet("game", out var build);
            int code = Parcel.App.Program.Run(cl, build);
            bool unchanged = Snapshot() == before;
            return (code == 0, false, !unchanged);
        }
    }
}

using System.Text.Json;
using CsCheck;
using Parcel.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Parcel.Tests.Engine.ServiceTests;

/// <summary>
/// A store used as a game and a flaky disk use it: entries set to any int or float (NaN and infinities among them),
/// deleted, flushed and read back, and at the end, now and then, the main file damaged: a bit flipped, the file cut
/// short, overwritten with junk or gone. An in-memory store is the model. Whatever happens, nothing throws; every
/// file written is one JSON object of numbers with its check; a store read back after a flush holds exactly what was
/// flushed; and after damage it holds the last flush, else the one before with a log line saying so, else (with a
/// line) what could be read.
/// </summary>
public class PrefsFuzzTests(ITestOutputHelper output)
{
    static readonly string[] Keys = { "level", "loopLevel", "coins", "vibrate", "QV.MASTER_VOLUME_KEY_PREFERENCE_CODE", "zz" };

    enum Act { SetInt, SetFloat, Delete, Save, Reopen }

    sealed record Op(Act act, string key, int i, float f);

    static readonly Gen<float> Float = Gen.Frequency(
        (6, Gen.Float[-1000f, 1000f]),
        (2, Gen.Float),
        (1, Gen.OneOf(float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, float.Epsilon, -0f)));

    static readonly Gen<int> Int = Gen.Frequency((4, Gen.Int[-5, 50]), (1, Gen.Int), (1, Gen.OneOf(int.MinValue, int.MaxValue)));

    static readonly Gen<Op> Operation = Gen.Select(
        Gen.Frequency((5, Gen.Const(Act.SetInt)), (3, Gen.Const(Act.SetFloat)), (1, Gen.Const(Act.Delete)), (3, Gen.Const(Act.Save)), (1, Gen.Const(Act.Reopen))),
        Gen.OneOf(Keys), Int, Float).Select((a, k, i, f) => new Op(a, k, i, f));

    /// <summary>0 none; 1 a bit flipped; 2 cut short; 3 junk; 4 deleted.</summary>
    sealed record Case(Op[] ops, int damage, int at, int bit);

    static readonly Gen<Case> Cases = Gen.Select(Operation.Array[1, 25], Gen.Int[0, 4], Gen.Int[0, int.MaxValue], Gen.Int[0, 7])
        .Select((ops, damage, at, bit) => new Case(ops, damage, at, bit));

    // What a caller sees of each key: there or not, as an int, as a float.
    static string Seen(IPrefs p) => string.Join(" ", Keys.Select(k =>
        p.HasKey(k) ? $"{k}={p.GetInt(k, -777)}/{p.GetFloat(k, -777.5f).ToString("R", System.Globalization.CultureInfo.InvariantCulture)}" : $"{k}=-"));

    static MemoryPrefs Copy(IPrefs p)
    {
        var m = new MemoryPrefs();
        foreach (var k in Keys.Where(p.HasKey))
        {
            // Read back from its file, a float is written with a point or an exponent.
            if (p.Shown(k)!.AsSpan().IndexOfAny('.', 'e', 'E') < 0) m.SetInt(k, p.GetInt(k));
            else m.SetFloat(k, p.GetFloat(k));
        }
        return m;
    }

    // The store's line about an entry read as something it does not hold (a float asked for as a whole number).
    static bool ReadAsAsked(string line) => line.StartsWith("prefs: \"", StringComparison.Ordinal) && (line.Contains(", not a whole number; read as") || line.Contains("range; read as"));

    static void AssertWellFormed(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        Assert.All(doc.RootElement.EnumerateObject(), e => Assert.Equal(JsonValueKind.Number, e.Value.ValueKind));
        Assert.True(doc.RootElement.TryGetProperty(NumberPrefs.checkKey, out _));
    }

    [Fact]
    public void AnyUseAndAnyDamage_KeepTheFilesJson_AndTheStoreAtALastGoodState()
    {
        int damaged = 0, fellBack = 0;
        SeededCases.Run(Cases, 400, seed: 2026_10_03, c =>
        {
            using var dir = new TempFolder();
            var main = dir.File("prefs.json");
            var log = new MemoryLog();
            var store = new FilePrefs(dir.path, log);
            var model = new MemoryPrefs();
            string empty = Seen(model), onDisk = empty, before = empty;
            foreach (var op in c.ops)
            {
                switch (op.act)
                {
                    case Act.SetInt: store.SetInt(op.key, op.i); model.SetInt(op.key, op.i); break;
                    case Act.SetFloat: store.SetFloat(op.key, op.f); model.SetFloat(op.key, op.f); break;
                    case Act.Delete: store.DeleteKey(op.key); model.DeleteKey(op.key); break;
                    case Act.Save:
                        store.Save();
                        AssertWellFormed(main);
                        (before, onDisk) = (onDisk, Seen(model));
                        break;
                    case Act.Reopen:
                        store = new FilePrefs(dir.path, log);
                        Assert.Equal(onDisk, Seen(store));
                        model = Copy(store);
                        break;
                }
                Assert.Equal(Seen(model), Seen(store));
            }
            Assert.DoesNotContain(log.Messages, m => !m.Contains("cannot be set") && !ReadAsAsked(m));
            if (c.damage == 0 || !File.Exists(main)) return;

            damaged++;
            var bytes = File.ReadAllBytes(main);
            switch (c.damage)
            {
                case 1: bytes[c.at % bytes.Length] ^= (byte)(1 << c.bit); File.WriteAllBytes(main, bytes); break;
                case 2: File.WriteAllBytes(main, bytes[..(c.at % bytes.Length)]); break;
                case 3: File.WriteAllBytes(main, Enumerable.Range(0, c.at % 300).Select(i => (byte)(i * 7919 + c.at)).ToArray()); break;
                case 4: File.Delete(main); break;
            }
            int lines = log.Lines.Count;
            var after = new FilePrefs(dir.path, log);
            var seen = Seen(after);
            if (seen == onDisk) return;
            // With no backup yet, a deleted main file looks like a first launch, which is no fallback to note.
            if (c.damage == 4 && !File.Exists(main + ".bak") && seen == empty && log.Lines.Count == lines) return;
            var line = Assert.Single(log.Messages.Skip(lines), m => !ReadAsAsked(m));
            if (seen == before) { fellBack++; return; }
            Assert.True(line.Contains("as it was read") || (line.Contains("starting empty") && seen == empty), $"{line}\nseen {seen}\nbefore {before}");
        }, c => $"{string.Join("; ", c.ops.Select(o => $"{o.act} {o.key} {o.i} {o.f}"))} | damage {c.damage} at {c.at} bit {c.bit}", output, "prefs uses");
        output.WriteLine($"prefs uses: {damaged} ended with the main file damaged, {fellBack} of them started from the backup");
        Assert.InRange(damaged, 100, 400);
    }
}

using System.Globalization;
using System.Text.Json;

namespace Parcel.Engine.Services;

/// <summary>The publisher's analytics service: a level attempt started, and finished.</summary>
public interface IAnalytics
{
    /// <summary>A level attempt began; the level number as text.</summary>
    void GameStarted(string level);
    /// <summary>A level attempt ended, won or not, with the coin total as the score.</summary>
    void GameFinished(bool completed, double score, string level, IReadOnlyDictionary<string, object>? extra = null);
}

/// <summary>
/// Appends each event to analytics.jsonl as one JSON object per line; never through a link left at the name, which
/// is moved aside with a line.
/// </summary>
public sealed class JsonlAnalytics : IAnalytics
{
    readonly string path;
    readonly ILog log;
    readonly Func<DateTime> utcNow;

    public JsonlAnalytics(string path, ILog log, Func<DateTime>? utcNow = null)
    {
#pragma warning disable RS0030 // an analytics event is stamped with when it happened in the world, not in the game
        this.path = path; this.log = log; this.utcNow = utcNow ?? (() => DateTime.UtcNow);
#pragma warning restore RS0030
    }

    public void GameStarted(string level) => Append(w =>
    {
        w.WriteString("event", "game_started");
        w.WriteString("level", level);
    });

    public void GameFinished(bool completed, double score, string level, IReadOnlyDictionary<string, object>? extra = null) => Append(w =>
    {
        w.WriteString("event", "game_finished");
        w.WriteString("level", level);
        w.WriteBoolean("completed", completed);
        w.WriteNumber("score", score);
        if (extra != null)
        {
            w.WriteStartObject("extra");
            foreach (var (k, v) in extra)
            {
                w.WritePropertyName(k);
                WriteExtra(w, v);
            }
            w.WriteEndObject();
        }
    });

    // Extras are plain values: text, a truth value or a number; anything else, and a number that is not finite, is
    // written as its text.
    static void WriteExtra(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case int or long or short or sbyte or byte or ushort or uint: w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            default: w.WriteStringValue(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }

    void Append(Action<Utf8JsonWriter> body)
    {
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                w.WriteString("time", utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                body(w);
                w.WriteEndObject();
            }
            ms.WriteByte((byte)'\n');
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var f = SafeWrites.OpenAppend(path, FileShare.Read, out var movedAside))
            {
                f.Write(ms.GetBuffer(), 0, (int)ms.Length);
                if (movedAside != null) log.Warn($"analytics: {movedAside}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"analytics: cannot write {path}: {e.Message}");
        }
    }
}

/// <summary>Keeps events in memory, for tests.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    public readonly List<(string evt, string level, bool completed, double score)> events = new();
    public void GameStarted(string level) => events.Add(("game_started", level, false, 0));
    public void GameFinished(bool completed, double score, string level, IReadOnlyDictionary<string, object>? extra = null) =>
        events.Add(("game_finished", level, completed, score));
}

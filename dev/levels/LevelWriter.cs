/*
 * Turns a level into indented JSON text in one forward pass: name, items, then a truck object
 * holding boxes and coins. Json opens and closes each object and array in step, and passes
 * coordinates and turns to Number, which fixes their textual form. The level's file name is left
 * out of the text.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Parcel.Game.Flow;

namespace Parcel.Dev.Levels;

/// <summary>Writes a level as a level file, laid out as the shipped ones are, so that it reads back as the same level.</summary>
public static class LevelWriter
{
    public static string Json(LevelLayout level)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream; reading
        // the stream before that would give cut-off JSON. The relaxed encoder keeps accented
        // letters and apostrophes in names readable, while quotes and backslashes are still
        // escaped.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("name", level.name);
            w.WriteStartArray("items");
            foreach (var it in level.items)
            {
                w.WriteStartObject();
                w.WriteString("shape", $"Item{it.shape}");
                Number(w, "x", it.x);
                Number(w, "z", it.z);
                Number(w, "turn", it.turn);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("truck");
            w.WriteStartArray("boxes");
            foreach (var b in level.boxes)
            {
                w.WriteStartObject();
                w.WriteString("kind", $"Box{b.kind}");
                Number(w, "x", b.x);
                Number(w, "z", b.z);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("coins");
            foreach (var c in level.coins)
            {
                w.WriteStartObject();
                Number(w, "x", c.x);
                Number(w, "z", c.z);
                // A flag is written only when true, so a plain coin has just x and z.
                if (c.magnet) w.WriteBoolean("magnet", true);
                if (c.big) w.WriteBoolean("big", true);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    // At most three decimals, no trailing zeros: 0.5, -2.603, 6.
    static void Number(Utf8JsonWriter w, string name, float v)
    {
        // A value such as -0.0004 rounds to negative zero and formats as "-0", hence the swap to
        // "0" below.
        var text = Math.Round((double)v, 3).ToString("0.###", CultureInfo.InvariantCulture);
        w.WritePropertyName(name);
        w.WriteRawValue(text == "-0" ? "0" : text);
    }
}

using System.Text.Json;

namespace Parcel.Game.Flow;

/// <summary>One item of a box-stage layout: its shape (1 to 7) and where it lies on the table.</summary>
public readonly record struct LevelItem(int shape, float x, float z, float turn);

/// <summary>One box of a truck-stage layout: its kind (1 to 4) and where it waits beside the truck.</summary>
public readonly record struct LevelBox(int kind, float x, float z);

/// <summary>An authored level: the box-stage items and the truck-stage boxes.</summary>
public sealed record LevelLayout(string file, string name, IReadOnlyList<LevelItem> items, IReadOnlyList<LevelBox> boxes);

/// <summary>
/// Reads the level files (resources/levels/*.json, in name order). A file that cannot be read, names an unknown
/// shape or has no items is left out with one log line naming the file and the entry; the sound ones are kept.
/// </summary>
public static class LevelFile
{
    public static List<LevelLayout> LoadFolder(string folder, Action<string> warn)
    {
        var list = new List<LevelLayout>();
        if (!Directory.Exists(folder))
        {
            warn($"levels: folder {folder} is missing; no level layouts");
            return list;
        }
        foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal))
        {
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                warn($"levels: {Path.GetFileName(path)}: cannot be read ({e.Message}); skipped");
                continue;
            }
            var level = Parse(Path.GetFileName(path), text, warn);
            if (level != null) list.Add(level);
        }
        return list;
    }

    /// <summary>Parses one level file; null (after one log line) when it is not sound.</summary>
    public static LevelLayout? Parse(string file, string json, Action<string> warn)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { warn($"levels: {file}: not a JSON object; skipped"); return null; }
            string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : Path.GetFileNameWithoutExtension(file);
            if (!root.TryGetProperty("items", out var itemsEl) || itemsEl.ValueKind != JsonValueKind.Array || itemsEl.GetArrayLength() == 0)
            {
                warn($"levels: {file}: entry \"items\" is missing or empty; skipped");
                return null;
            }
            var items = new List<LevelItem>();
            int i = 0;
            foreach (var it in itemsEl.EnumerateArray())
            {
                var shapeText = it.TryGetProperty("shape", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
                int shape = shapeText != null ? Packing.ItemShapes.TypeFromName(shapeText) : 0;
                if (shape == 0)
                {
                    warn($"levels: {file}: entry items[{i}] names unknown shape \"{shapeText ?? s.ToString()}\" (expected Item1 to Item7); skipped");
                    return null;
                }
                if (!TryNumber(it, "x", out var x) || !TryNumber(it, "z", out var z))
                {
                    warn($"levels: {file}: entry items[{i}] needs numbers \"x\" and \"z\"; skipped");
                    return null;
                }
                TryNumber(it, "turn", out var turn);
                items.Add(new LevelItem(shape, x, z, turn));
                i++;
            }
            var boxes = new List<LevelBox>();
            if (root.TryGetProperty("truck", out var truck) && truck.ValueKind == JsonValueKind.Object &&
                truck.TryGetProperty("boxes", out var boxesEl) && boxesEl.ValueKind == JsonValueKind.Array)
            {
                int b = 0;
                foreach (var bx in boxesEl.EnumerateArray())
                {
                    var kindText = bx.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
                    int kind = kindText is { Length: 4 } && kindText.StartsWith("Box", StringComparison.Ordinal) && kindText[3] is >= '1' and <= '4' ? kindText[3] - '0' : 0;
                    if (kind == 0 || !TryNumber(bx, "x", out var bxX) || !TryNumber(bx, "z", out var bxZ))
                    {
                        warn($"levels: {file}: entry truck.boxes[{b}] needs a kind Box1 to Box4 and numbers \"x\" and \"z\"; skipped");
                        return null;
                    }
                    boxes.Add(new LevelBox(kind, bxX, bxZ));
                    b++;
                }
            }
            return new LevelLayout(file, name, items, boxes);
        }
        catch (JsonException e)
        {
            warn($"levels: {file}: cannot be read ({e.Message.Split('\n')[0]}); skipped");
            return null;
        }
    }

    static bool TryNumber(JsonElement obj, string key, out float value)
    {
        value = 0;
        if (!obj.TryGetProperty(key, out var el) || el.ValueKind != JsonValueKind.Number) return false;
        value = el.GetSingle();
        return float.IsFinite(value);
    }
}

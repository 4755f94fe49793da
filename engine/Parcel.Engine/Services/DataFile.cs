using System.Text.Json;
using System.Text.Unicode;

namespace Parcel.Engine.Services;

/// <summary>
/// Reading the small files the game keeps and ships (saves, levels, clips): only regular files of a sane size are
/// read, so a pipe, a device or a huge file named like one of ours can neither block the start nor exhaust memory;
/// and a JSON fault is told by the path of the entry at fault, the way a designer looks for it.
/// </summary>
public static class DataFile
{
    /// <summary>
    /// The whole file as text bytes (a leading UTF-8 byte-order mark dropped), or false with the reason in a few
    /// words; read as <see cref="TryReadBytes"/> reads, and bytes that are not UTF-8 are refused.
    /// </summary>
    public static bool TryRead(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        if (!TryReadBytes(path, maxBytes, out var raw, out problem)) { bytes = raw; return false; }
        int start = raw.Length >= 3 && raw[0] == 0xEF && raw[1] == 0xBB && raw[2] == 0xBF ? 3 : 0;
        if (!Utf8.IsValid(raw.AsSpan(start)))
        {
            bytes = Array.Empty<byte>();
            problem = "it is not UTF-8 text";
            return false;
        }
        bytes = start == 0 ? raw : raw.AsSpan(start).ToArray();
        return true;
    }

    /// <summary>
    /// The whole file's bytes, or false with the reason in a few words. A link is followed to what it names.
    /// Nothing of length 0 is opened: an empty file has nothing to read, and a pipe, a socket or a device reports
    /// length 0, so none of those is ever waited on. At most <paramref name="maxBytes"/> are read, whatever the file
    /// claims.
    /// </summary>
    public static bool TryReadBytes(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = Array.Empty<byte>();
        try
        {
            FileSystemInfo target = new FileInfo(path);
            if (target.LinkTarget != null) target = File.ResolveLinkTarget(path, returnFinalTarget: true) ?? target;
            if (Directory.Exists(target.FullName)) { problem = "it is a folder, not a file"; return false; }
            if (target is not FileInfo file || !file.Exists) { problem = "it is missing"; return false; }
            if (file.Length == 0) { problem = "it is empty, or not a regular file"; return false; }
            if (file.Length > maxBytes) { problem = $"it is {file.Length} bytes, more than the {maxBytes} allowed"; return false; }
            using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            var buffer = new byte[(int)file.Length + 1];
            int read = 0, n;
            while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0) read += n;
            if (read > file.Length) { problem = "it grew while it was read"; return false; }
            bytes = buffer.AsSpan(0, read).ToArray();
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"it cannot be read: {FirstLine(e.Message)}";
            return false;
        }
    }

    /// <summary>
    /// A JSON fault in a few words, naming the entry by its path below <paramref name="under"/> (such as
    /// "truck.boxes[2]"; empty for the top of the file): "entry items[0].x is not a number (line 3)", or, for text
    /// that is not JSON at all, what the reader stumbled on and where. An entry read on its own, below
    /// <paramref name="under"/>, gets no line number: the reader counted its lines from the entry's start.
    /// </summary>
    public static string Describe(JsonException e, string under = "")
    {
        var entry = EntryPath(e.Path, under);
        var line = e.LineNumber is long l && under.Length == 0 ? $" (line {l + 1})" : "";
        const string converting = "The JSON value could not be converted to ";
        if (e.Message.StartsWith(converting, StringComparison.Ordinal))
        {
            var type = e.Message[converting.Length..].Split(". Path:")[0];
            return $"{(entry.Length == 0 ? "the file" : $"entry {entry}")} is not {KindOf(type)}{line}";
        }
        var what = FirstLine(e.Message).Split(" Path:")[0].Split(" LineNumber:")[0].TrimEnd('.', ' ', '|');
        return $"not valid JSON{line}: {what}";
    }

    /// <summary>"$.items[0].x" below "truck" as "truck.items[0].x"; the top of the file as "" (or as <paramref name="under"/>).</summary>
    public static string EntryPath(string? jsonPath, string under = "")
    {
        var rest = jsonPath is null or "$" ? "" : jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath.TrimStart('$');
        if (under.Length == 0) return rest;
        if (rest.Length == 0) return under;
        return rest[0] == '[' ? under + rest : under + "." + rest;
    }

    // The reader's name of the type it wanted, in a designer's words.
    static string KindOf(string type)
    {
        // A list first: a list of texts or numbers names its elements' type too.
        if (type.Contains("List`1") || type.Contains("[]")) return "a list [ ... ]";
        if (type.Contains("Double") || type.Contains("Single") || type.Contains("Int32") || type.Contains("Int64")) return "a number";
        if (type.Contains("System.String")) return "a text in quotes";
        if (type.Contains("Boolean")) return "true or false";
        return "an object { ... }";
    }

    static string FirstLine(string s) => s.Split('\n')[0].TrimEnd('\r');
}

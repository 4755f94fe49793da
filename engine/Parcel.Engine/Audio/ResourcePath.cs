namespace Parcel.Engine.Audio;

/// <summary>Turns a resource path ("Audio/Clips/Pop") into a file under the resources folder.</summary>
public static class ResourcePath
{
    /// <summary>
    /// The file (or, with an empty extension, the folder) for <paramref name="path"/>: the exact name first, else the
    /// one entry per step that matches ignoring letter case. Null when none exists or the path leaves the folder.
    /// </summary>
    public static string? Find(string root, string path, string extension)
    {
        var parts = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Any(p => p is "." or "..")) return null;
        if (extension.Length > 0 && parts.Length > 0 && !parts[^1].EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            parts[^1] += extension;
        var exact = Path.Combine(root, Path.Combine(parts));
        bool wantFile = extension.Length > 0;
        if (wantFile ? File.Exists(exact) : Directory.Exists(exact)) return exact;

        var at = root;
        for (int i = 0; i < parts.Length; i++)
        {
            bool last = i == parts.Length - 1;
            if (!Directory.Exists(at)) return null;
            string? next;
            try
            {
                var entries = last && wantFile ? Directory.GetFiles(at) : Directory.GetDirectories(at);
                next = entries.FirstOrDefault(e => string.Equals(Path.GetFileName(e), parts[i], StringComparison.OrdinalIgnoreCase));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            if (next == null) return null;
            at = next;
        }
        return at;
    }

    /// <summary>
    /// Resource paths (without the extension) of the files directly in <paramref name="folder"/> that end in
    /// <paramref name="extension"/>, sorted by name; empty when the folder does not exist.
    /// </summary>
    public static IReadOnlyList<string> FindAll(string root, string folder, string extension)
    {
        var dir = Find(root, folder, "");
        if (dir == null) return Array.Empty<string>();
        var prefix = folder.Replace('\\', '/').Trim('/');
        try
        {
            return Directory.GetFiles(dir)
                .Where(f => f.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
                .Select(f => Path.GetFileName(f)[..^extension.Length])
                .Order(StringComparer.Ordinal)
                .Select(n => prefix.Length == 0 ? n : prefix + "/" + n)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }
}

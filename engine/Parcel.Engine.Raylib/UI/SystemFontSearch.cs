/*
 * Builds a list of font faces, each a file path, a face index, a family and a style. Find tries
 * the fc-list program first on Linux and FreeBSD; a null or empty result there, or another system,
 * leads to a walk of the font folders. Both routes keep the same three file extensions. The
 * fc-list route takes index and names from the program's output, while the folder route reads the
 * face count from a collection's header and uses the file name for both family and style. No state
 * is kept, so each Find searches again.
 */
using System.Diagnostics;

namespace Parcel.Engine.Raylib;

/// <summary>
/// The installed fonts: fontconfig's list where fc-list runs, otherwise the files (.ttf, .otf, .ttc) in the usual
/// font folders of Linux, Windows and macOS. Finding nothing is not an error: the carried glyphs serve.
/// </summary>
public sealed class SystemFontSearch : IFontSearch
{
    public IReadOnlyList<FontCandidate> Find()
    {
        var list = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? FromFontconfig() : null;
        if (list == null || list.Count == 0) list = FromFolders(Folders());
        return list;
    }

    static List<FontCandidate>? FromFontconfig()
    {
        try
        {
            // The doubled backslashes pass \t and \n on as written, for fc-list to expand into one
            // tab-separated line per face.
            var psi = new ProcessStartInfo("fc-list", "--format=%{file}\\t%{index}\\t%{family[0]}\\t%{style[0]}\\n")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            // Read to the end before waiting: a child blocked on a full output pipe would never
            // exit.
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var list = new List<FontCandidate>();
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var f = line.Split('\t');
                if (f.Length < 4 || !IsFontFile(f[0])) continue;
                // A line with fields /f/a.ttc, 2, Foo, Bold becomes face 2 of a.ttc; an index that
                // is not a plain integer counts as face 0.
                list.Add(new FontCandidate(f[0], int.TryParse(f[1], out var i) ? i : 0, f[2], f[3]));
            }
            return list;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Reached for example when fc-list is not installed; null sends Find to the folders.
            return null;
        }
    }

    static IEnumerable<string> Folders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts";
            yield return "/Library/Fonts";
            yield return Path.Combine(home, "Library", "Fonts");
        }
        else
        {
            yield return "/usr/share/fonts";
            yield return "/usr/local/share/fonts";
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
    }

    /// <summary>Every font file under the folders; family and style are guessed from the file name.</summary>
    public static List<FontCandidate> FromFolders(IEnumerable<string> folders)
    {
        var list = new List<FontCandidate>();
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
            IEnumerable<string> files;
            // ToList runs the whole walk inside the try; a lazy enumeration could throw later, in
            // the loop below, where nothing catches it.
            try { files = Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }).ToList(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var file in files)
            {
                if (!IsFontFile(file)) continue;
                var name = Path.GetFileNameWithoutExtension(file);
                int faces = file.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) ? CollectionSize(file) : 1;
                for (int i = 0; i < faces; i++) list.Add(new FontCandidate(file, i, name, name));
            }
        }
        return list;
    }

    static int CollectionSize(string file)
    {
        try
        {
            using var s = File.OpenRead(file);
            var head = new byte[12];
            if (s.Read(head, 0, 12) < 12) return 1;
            // The face count is big-endian in bytes 8 to 11: 0, 0, 0, 4 gives 4 candidates, with
            // indices 0 to 3. Zero, a negative value or 64 and above counts as one face, so a
            // damaged header cannot flood the list.
            int n = (head[8] << 24) | (head[9] << 16) | (head[10] << 8) | head[11];
            return n is > 0 and < 64 ? n : 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 1; }
    }

    static bool IsFontFile(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
        || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);
}

namespace Parcel.Dev.Levels;

/// <summary>The level designer's two commands, <c>parcel --make-level</c> and <c>parcel --check-levels</c>: what they print and their exit codes.</summary>
public static class LevelTools
{
    /// <summary>
    /// Makes the level of <paramref name="seed"/> and writes it to <paramref name="outPath"/>, which must not exist
    /// yet (a designer's level is never written over). Exit code 0 when it is written, 1 when not.
    /// </summary>
    public static int Make(int seed, int? pieces, int? boxes, string outPath, TextWriter output, TextWriter errors)
    {
        if (File.Exists(outPath) || Directory.Exists(outPath))
        {
            errors.WriteLine($"make-level: {outPath} is there already; give a new file name or move it away");
            return 1;
        }
        var level = LevelMaker.Make(seed, pieces, boxes, out var figures, out var why);
        if (level == null)
        {
            errors.WriteLine($"make-level: seed {seed}: {why}");
            return 1;
        }
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(outPath));
            if (folder != null) Directory.CreateDirectory(folder);
            // CreateNew, so that a file that appeared meanwhile is not written over either.
            using var stream = new FileStream(outPath, FileMode.CreateNew, FileAccess.Write);
            using var writer = new StreamWriter(stream);
            writer.Write(LevelWriter.Json(level));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"make-level: cannot write {outPath}: {e.Message}");
            return 1;
        }
        output.WriteLine($"make-level: wrote {outPath}: \"{level.name}\": {figures}");
        return 0;
    }

    /// <summary>Checks every level file of <paramref name="folder"/> and prints a verdict a line; exit code 0 when all pass, 1 when not.</summary>
    public static int Check(string folder, TextWriter output, TextWriter errors)
    {
        if (!Directory.Exists(folder))
        {
            errors.WriteLine($"check-levels: {folder} is not a folder");
            return 1;
        }
        LevelCheck.FolderVerdict verdict;
        try { verdict = LevelCheck.Folder(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"check-levels: cannot read {folder}: {e.Message}");
            return 1;
        }
        foreach (var f in verdict.files)
        {
            var name = f.name == "" ? "" : $"\"{f.name}\": ";
            var figures = f.figures is { } fig ? fig.ToString() : "";
            output.WriteLine(f.passed ? $"{f.file}: passes: {name}{figures}" : $"{f.file}: FAILS: {string.Join("; ", f.problems)}{(figures == "" ? "" : $" ({name}{figures})")}");
        }
        foreach (var p in verdict.problems) output.WriteLine($"folder: FAILS: {p}");
        output.WriteLine(verdict.curve.ToString());
        int passed = verdict.files.Count(f => f.passed);
        output.WriteLine($"check-levels: {verdict.files.Count} files, {passed} pass{(verdict.passed ? "" : "; the folder FAILS")}");
        return verdict.passed ? 0 : 1;
    }
}

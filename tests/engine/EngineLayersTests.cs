using System.Text;
using System.Text.RegularExpressions;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine;

/// <summary>
/// The engine's folders are layers, each a namespace of its folder's name, and a folder names only the folders below
/// it. Read from the source tree: a file can only reach a type of another namespace through a using directive, a
/// qualified name (Parcel.Engine.Physics.Collider) or a name relative to its own namespace (Physics.Collider), so
/// finding those, comments and texts left out, finds every reference.
/// </summary>
public class EngineLayersTests
{
    // Lowest first. Services and Input know no scene; Core is the scene, its objects and the frame; the subsystems
    // sit on it; Hosting runs frames and knows them all.
    static readonly string[] engineLayers =
        { "Services", "Input", "Core", "Rendering", "Physics", "UI", "Audio", "Tweening", "Clips", "Hosting" };

    // The Raylib backend's folders, lowest first: each may name any engine folder, and only lower ones of its own.
    // Capture encodes pictures; Rendering draws the world and runs the overlays it is given; UI draws the canvases
    // and labels; Window hosts the frames and makes the drawer; Audio plugs the sound device into the window.
    static readonly string[] backendLayers = { "Capture", "Rendering", "UI", "Window", "Audio" };

    static readonly string root = Repo.root
        ?? throw new InvalidOperationException($"no Parcel.sln above {AppContext.BaseDirectory}: the layering tests read the source tree");

    /// <summary>One engine project: its folder, its root namespace and its folders' order.</summary>
    sealed record Project(string folder, string rootNamespace, string[] layers)
    {
        public string path => Path.Combine(root, "engine", folder);
    }

    static readonly Project engine = new("Parcel.Engine", "Parcel.Engine", engineLayers);
    static readonly Project backend = new("Parcel.Engine.Raylib", "Parcel.Engine.Raylib", backendLayers);

    public static TheoryData<string> Projects() => new() { engine.folder, backend.folder };

    static Project Named(string folder) => folder == engine.folder ? engine : backend;

    /// <summary>
    /// Every place a file names a folder above its own, as "Core/Scene.cs names Physics (using Parcel.Engine.Physics)".
    /// Names of folders of <paramref name="project"/>, qualified or relative to the file's namespace, are checked.
    /// </summary>
    static List<string> UpwardNames(Project project, IEnumerable<(string rel, string text)> files)
    {
        var found = new List<string>();
        var folders = string.Join("|", project.layers);
        var qualified = new Regex($@"\b{Regex.Escape(project.rootNamespace)}\.({folders})\b");
        // A relative name is a folder's name followed by a dot, not itself after a dot (then it is a member).
        var relative = new Regex($@"(?<![\w.])({folders})\s*\.\s*[A-Za-z_]");
        foreach (var (rel, text) in files)
        {
            int level = Array.IndexOf(project.layers, rel.Split('/')[0]);
            var code = CodeOnly(text);
            foreach (Match m in qualified.Matches(code).Concat(relative.Matches(code)))
            {
                var named = m.Groups[1].Value;
                if (Array.IndexOf(project.layers, named) > level)
                    found.Add($"{rel} names {named} ({Line(code, m.Index)})");
            }
        }
        return found;
    }

    static IEnumerable<(string rel, string text)> Sources(Project project) =>
        SourceFiles(project).Select(f => (Path.GetRelativePath(project.path, f).Replace('\\', '/'), File.ReadAllText(f)));

    static IEnumerable<string> SourceFiles(Project project) =>
        Directory.EnumerateFiles(project.path, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(project.path, f)))
            .Order(StringComparer.Ordinal);

    static bool IsBuildOutput(string rel)
    {
        var top = rel.Replace('\\', '/').Split('/')[0];
        return top is "bin" or "obj";
    }

    static string Line(string code, int at)
    {
        int start = code.LastIndexOf('\n', Math.Max(0, at - 1)) + 1;
        int end = code.IndexOf('\n', at);
        return code[start..(end < 0 ? code.Length : end)].Trim();
    }

    /// <summary>The text with comments, strings and characters blanked out (line breaks kept).</summary>
    static string CodeOnly(string text)
    {
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '/')
            {
                while (i < text.Length && text[i] != '\n') i++;
            }
            else if (c == '/' && i + 1 < text.Length && text[i + 1] == '*')
            {
                int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                int stop = end < 0 ? text.Length : end + 2;
                for (; i < stop; i++) if (text[i] == '\n') sb.Append('\n');
            }
            else if (c == '"' || c == '\'')
            {
                bool verbatim = i > 0 && text[i - 1] == '@' || i > 1 && text[i - 2] == '@';
                if (c == '"' && text.AsSpan(i).StartsWith("\"\"\""))
                {
                    int end = text.IndexOf("\"\"\"", i + 3, StringComparison.Ordinal);
                    i = end < 0 ? text.Length : end + 3;
                }
                else
                {
                    i++;
                    while (i < text.Length && text[i] != c)
                    {
                        if (text[i] == '\\' && !verbatim) i++;
                        else if (text[i] == '\n' && !verbatim) break;
                        i++;
                    }
                    i++;
                }
                sb.Append("\"\"");
            }
            else
            {
                sb.Append(c);
                i++;
            }
        }
        return sb.ToString();
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void NoFolderNamesOneAboveIt(string folder)
    {
        var project = Named(folder);
        var upward = UpwardNames(project, Sources(project));
        Assert.True(upward.Count == 0, "lower folders name upper ones:\n" + string.Join("\n", upward));
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void EachFileLivesInItsFoldersNamespace(string folder)
    {
        var engine = Named(folder);
        var wrong = new List<string>();
        var declaration = new Regex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline);
        foreach (var file in SourceFiles(engine))
        {
            string rel = Path.GetRelativePath(engine.path, file).Replace('\\', '/');
            var parts = rel.Split('/');
            if (parts.Length < 2) { wrong.Add($"{rel}: outside every folder"); continue; }
            string expected = $"{engine.rootNamespace}.{parts[0]}";
            var code = CodeOnly(File.ReadAllText(file));
            var names = declaration.Matches(code).Select(m => m.Groups[1].Value).ToArray();
            if (names.Length != 1 || names[0] != expected) wrong.Add($"{rel}: namespace {string.Join(", ", names)}, not {expected}");
            if (Regex.IsMatch(code, @"^\s*global\s+using\b", RegexOptions.Multiline)) wrong.Add($"{rel}: a global using reaches past the layers");
        }
        var folders = Directory.GetDirectories(engine.path).Select(Path.GetFileName).Where(f => f is not ("bin" or "obj")).ToArray();
        foreach (var f in folders)
            if (!engine.layers.Contains(f)) wrong.Add($"{f}/: a folder without a place among the layers");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        var csproj = File.ReadAllText(Path.Combine(engine.path, engine.folder + ".csproj"));
        Assert.DoesNotContain("<Using ", csproj);
    }

    /// <summary>The reader finds each way a file can name another folder, and lets comments, texts and members pass.</summary>
    [Theory]
    [InlineData("using Parcel.Engine.Physics;\nnamespace Parcel.Engine.Core;", true)]
    [InlineData("using static Parcel.Engine.Rendering.MainCamera;\nnamespace Parcel.Engine.Core;", true)]
    [InlineData("using C = Parcel.Engine.Physics.Collider;\nnamespace Parcel.Engine.Core;", true)]
    [InlineData("namespace Parcel.Engine.Core;\nclass A { Parcel.Engine.Hosting.FrameLoop? loop; }", true)]
    [InlineData("namespace Parcel.Engine.Core;\nclass A { Physics.Collider? c; }", true)]
    [InlineData("namespace Parcel.Engine.Core;\nclass A { Physics . Collider? c; }", true)]
    [InlineData("namespace Parcel.Engine.Core;\n// see Parcel.Engine.Physics.Collider\nclass A { }", false)]
    [InlineData("namespace Parcel.Engine.Core;\n/// <see cref=\"Physics.Collider\"/>\nclass A { }", false)]
    [InlineData("namespace Parcel.Engine.Core;\nclass A { string s = \"Parcel.Engine.Physics\"; }", false)]
    [InlineData("namespace Parcel.Engine.Core;\nclass A { string s = @\"Physics.x\"; }", false)]
    [InlineData("namespace Parcel.Engine.Core;\nclass A { int n = scene.Physics.count; }", false)]
    [InlineData("using Parcel.Engine.Services;\nnamespace Parcel.Engine.Core;", false)]
    public void FindsEveryWayOfNamingAFolder(string source, bool namesUpper)
    {
        var upward = UpwardNames(engine, new[] { ("Core/Probe.cs", source) });
        Assert.Equal(namesUpper, upward.Count > 0);
    }

    /// <summary>In the backend, its own folders count, relative names resolving to them first; the engine's are all below it.</summary>
    [Theory]
    [InlineData("using Parcel.Engine.Raylib.Window;\nnamespace Parcel.Engine.Raylib.Rendering;", true)]
    [InlineData("namespace Parcel.Engine.Raylib.Rendering;\nclass A { UI.LabelOverlay? o; }", true)]
    [InlineData("namespace Parcel.Engine.Raylib.Rendering;\nclass A { Rendering.Camera? c; Capture.PngWriter? w; }", false)]
    [InlineData("using Parcel.Engine.Hosting;\nusing Parcel.Engine.UI;\nnamespace Parcel.Engine.Raylib.Rendering;", false)]
    public void InTheBackend_OnlyItsOwnFoldersAreLayered(string source, bool namesUpper)
    {
        var upward = UpwardNames(backend, new[] { ("Rendering/Probe.cs", source) });
        Assert.Equal(namesUpper, upward.Count > 0);
    }
}

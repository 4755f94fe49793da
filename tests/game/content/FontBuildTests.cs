using System.Diagnostics;
using System.Text.RegularExpressions;
using Parcel.Game.Content;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Game.Content;

/// <summary>
/// The label faces live in the repository and the build only copies them: a build with no network at all gives the
/// same files as the one these tests run from, and nothing in the tree names a package registry's address.
/// </summary>
public class FontBuildTests
{
    static readonly string Built = Path.Combine(AppContext.BaseDirectory, "resources", "fonts");

    static Dictionary<string, byte[]> FontFiles(string folder) =>
        Directory.GetFiles(folder).Where(f => !f.EndsWith(".json", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    [Fact]
    public async Task AnOfflineBuild_CopiesTheCommittedFaces_ByteForByte_AsTheOnlineBuildDid()
    {
        if (Repo.root == null) return;
        using var dir = new TempFolder();
        // No network: every proxy a download would use points at a closed port; the packages come from the machine's
        // cache, where the build these tests run from left them. Its own folders, so the tree's build is not touched.
        // NuGet's vulnerability audit asks the feed even when every package is cached; offline it can only warn, and
        // warnings are errors here, so it is left out of this build.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "build", Repo.At("game", "Parcel.Game.csproj"), "--artifacts-path", dir.path, "-nologo", "-v", "q", "-p:NuGetAudit=false" })
            psi.ArgumentList.Add(a);
        foreach (var proxy in new[] { "HTTP_PROXY", "HTTPS_PROXY", "http_proxy", "https_proxy", "ALL_PROXY" }) psi.Environment[proxy] = "http://127.0.0.1:9";
        psi.Environment["NO_PROXY"] = "";
        psi.Environment["no_proxy"] = "";
        psi.Environment["NPM_CONFIG_OFFLINE"] = "true";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the offline build did not finish within 4 minutes");
        }
        Assert.True(p.ExitCode == 0, await output + await errors);

        var offline = FontFiles(Path.Combine(dir.path, "bin", "Parcel.Game", "debug", "resources", "fonts"));
        var committed = FontFiles(Repo.At("game", "resources", "fonts"));
        var online = FontFiles(Built);
        Assert.Equal(committed.Keys.Order(), offline.Keys.Order());
        // The test build may keep files of earlier builds beside the committed ones; it must hold these.
        Assert.Empty(committed.Keys.Except(online.Keys));
        foreach (var (name, bytes) in committed)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(offline[name]), $"{name}: the offline build's copy differs from the committed file");
            Assert.True(bytes.AsSpan().SequenceEqual(online[name]), $"{name}: the test build's copy differs from the committed file");
        }
        Assert.Contains(GameFonts.Files[0], offline.Keys);
    }

    // An address whose host is a package registry's: a registry.* or *.registry.* host, npm's, NuGet's, PyPI's, yarn's.
    static readonly Regex RegistryHost = new(@"https?://[^/\s""'<>]*(registry\.|npmjs|nuget\.org|pypi|yarnpkg|fontsource\.org)", RegexOptions.IgnoreCase);

    [Fact]
    public void NoFileInTheRepository_NamesARegistryHost()
    {
        if (Repo.root == null) return;
        var git = new ProcessStartInfo("git") { RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = Repo.root };
        git.ArgumentList.Add("ls-files");
        using var p = Process.Start(git)!;
        var files = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "git ls-files did not finish");
        if (p.ExitCode != 0) return; // not a git checkout (a source archive): nothing to list
        Assert.NotEmpty(files);
        var named = new List<string>();
        foreach (var file in files)
        {
            var path = Path.Combine(Repo.root, file);
            if (!File.Exists(path) || new FileInfo(path).Length > 4_000_000) continue;
            var bytes = File.ReadAllBytes(path);
            if (bytes.AsSpan().Contains((byte)0)) continue; // fonts, pictures, sounds
            foreach (Match m in RegistryHost.Matches(System.Text.Encoding.UTF8.GetString(bytes))) named.Add($"{file}: {m.Value}");
        }
        Assert.True(named.Count == 0, string.Join("\n", named));
    }

    [Fact]
    public void TheCommittedFaces_AreFontsTheGameReads_WithTheirLicences()
    {
        if (Repo.root == null) return;
        var folder = Repo.At("game", "resources", "fonts");
        foreach (var file in GameFonts.Files)
            Assert.True(FontFace.Load(Path.Combine(folder, file), out var problem) != null, $"{file}: {problem}");
        foreach (var licence in new[] { "fredoka-OFL.txt", "zcool-kuaile-OFL.txt" })
            Assert.Contains("SIL Open Font License", File.ReadAllText(Path.Combine(folder, licence)));
    }
}

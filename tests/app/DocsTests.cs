using System.Text.RegularExpressions;
using Parcel.App;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.App;

/// <summary>
/// The pages a reader opens first stay true to the game: every link and picture of the README and docs/ leads to a
/// file that is there, and the command-line page names each option of parcel's usage, with its value and its limits,
/// and no option the game does not have.
/// </summary>
public class DocsTests
{
    static IEnumerable<string> Pages() =>
        new[] { Repo.At("README.md"), Repo.At("CONTRIBUTING.md") }.Concat(Directory.GetFiles(Repo.At("docs"), "*.md").Order());

    [Fact]
    public void EveryLinkAndPicture_OfTheReadmeAndTheDocs_LeadsToAFileThatIsThere()
    {
        var broken = new List<string>();
        foreach (var page in Pages())
            foreach (Match m in Regex.Matches(File.ReadAllText(page), @"\]\(([^)\s]+)\)"))
            {
                var target = m.Groups[1].Value;
                if (target.StartsWith('#') || target.Contains("://") || target.StartsWith("mailto:")) continue;
                var file = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(page)!, target.Split('#')[0]));
                if (!File.Exists(file) && !Directory.Exists(file)) broken.Add($"{Path.GetRelativePath(Repo.At(), page)}: {target}");
            }
        Assert.True(broken.Count == 0, "links to nothing:\n" + string.Join("\n", broken));
    }

    /// <summary>Each option of the usage as it heads its line ("--size WxH"), with the text of its line or lines.</summary>
    static List<(string name, string head, string help)> UsageOptions()
    {
        var found = new List<(string, string, string)>();
        foreach (var line in CommandLine.Usage.Split('\n').Skip(1))
        {
            if (line.StartsWith("  --"))
            {
                var body = line[2..];
                var head = body.Length > 23 && body[21..23] == "  " ? body[..21].TrimEnd() : body.TrimEnd();
                found.Add((head.Split(' ')[0], head, body[head.Length..].Trim()));
            }
            else if (line.StartsWith(new string(' ', 25)) && found.Count > 0)
                found[^1] = (found[^1].Item1, found[^1].Item2, (found[^1].Item3 + " " + line.Trim()).Trim());
        }
        return found;
    }

    [Fact]
    public void TheCommandLinePage_NamesEveryOptionOfTheUsage_WithItsValueAndLimits_AndNoOther()
    {
        // The first cell of each row of the page's table of options, and the row itself.
        var rows = File.ReadAllLines(Repo.At("docs", "command-line.md"))
            .Where(l => l.StartsWith("| `-"))
            .Select(l => l.Replace("\\|", "¦"))
            .Select(l => (first: l.Split('|')[1].Replace("¦", "|"), row: l.Replace("¦", "|")))
            .ToList();
        var usage = UsageOptions();
        Assert.True(usage.Count > 20, $"read only {usage.Count} options from the usage");

        var faults = new List<string>();
        foreach (var (name, head, help) in usage)
        {
            var row = rows.FirstOrDefault(r => Regex.IsMatch(r.first, $@"`[^`]*{Regex.Escape(head)}(?![\w-])[^`]*`"));
            if (row.row == null)
            {
                faults.Add($"{head}: no row of the page's table names it so");
                continue;
            }
            // Its limits: every "A to B" the usage gives, the page gives too.
            foreach (Match range in Regex.Matches(help, @"\b\d+ to \d+\b"))
                if (!row.row.Contains(range.Value)) faults.Add($"{head}: the usage says {range.Value}, the page does not");
        }
        var names = usage.Select(o => o.name).ToHashSet();
        foreach (var (first, _) in rows)
            foreach (Match m in Regex.Matches(first, @"(?<![\w-])--[a-z][a-z-]*"))
                if (!names.Contains(m.Value)) faults.Add($"{m.Value}: on the page, not in the usage");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

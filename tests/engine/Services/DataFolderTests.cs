/*
 * Checks how the data folder is chosen: an explicit path first, then on Linux XDG_DATA_HOME, then
 * HOME, then the account's passwd entry, and null with a reason when none is usable. The tests
 * steer this by changing environment variables and the working folder, which belong to the whole
 * process, so each change is undone in a finally block.
 */
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.ServiceTests;

/// <summary>
/// Tests in the same xunit collection do not run side by side, which matters here because a changed
/// HOME or working folder is visible to every thread.
/// </summary>
[Collection(nameof(SoloCollection))]
public class DataFolderTests
{
    [Fact]
    public void Override_WinsAndIsCreated()
    {
        using var dir = new TempFolder();
        var wanted = Path.Combine(dir.path, "nested", "data");
        Assert.Equal(Path.GetFullPath(wanted), DataFolder.Resolve(wanted, out _));
        Assert.True(Directory.Exists(wanted));
        Assert.True(Directory.Exists(Path.Combine(wanted, "Screenshots")));
    }

    [Fact]
    public void AScreenshotsFolderThatCannotBeMade_DoesNotStopTheDataFolder()
    {
        using var dir = new TempFolder();
        // A plain file holding the name makes it impossible to create the Screenshots folder, yet
        // the data folder itself must still be returned.
        File.WriteAllText(dir.File("Screenshots"), "a file in the way");
        Assert.Equal(dir.path, DataFolder.Resolve(dir.path, out _));
    }

    // Runs with HOME and XDG_DATA_HOME as given (null: unset), and puts them back.
    static string? ResolveWith(string? home, string? xdg, out string problem)
    {
        var saved = (Environment.GetEnvironmentVariable("HOME"), Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        try
        {
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            // The null override leaves the choice to the environment.
            return DataFolder.Resolve(null, out problem);
        }
        finally
        {
            // Runs even if Resolve throws. A variable that was unset was saved as null, and
            // setting null removes it again.
            Environment.SetEnvironmentVariable("HOME", saved.Item1);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item2);
        }
    }

    [Fact]
    public void OnLinux_FollowsXdgDataHome_ElseLocalShare()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        // HOME points nowhere here, so the result shows that an absolute XDG_DATA_HOME is enough
        // by itself. The relative one below is passed over in favour of HOME.
        Assert.Equal(Path.Combine(dir.path, "Parcel"), ResolveWith("/nonexistent-home", dir.path, out _));
        Assert.True(Directory.Exists(Path.Combine(dir.path, "Parcel")));
        Assert.Equal(Path.Combine(dir.path, ".local", "share", "Parcel"), ResolveWith(dir.path, "relative/ignored", out _));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void OnLinux_HomeUnsetOrEmpty_IsTheAccountsPasswdHome(string? home)
    {
        if (!OperatingSystem.IsLinux()) return;
        var name = Environment.UserName;
        // The fields of a passwd line are separated by colons: the first is the account name, the
        // sixth the home folder. The length check keeps short lines from being indexed past their
        // end.
        var entry = File.ReadLines("/etc/passwd").Select(l => l.Split(':')).FirstOrDefault(f => f.Length > 5 && f[0] == name);
        // An account kept in a directory service may have no line here, leaving nothing to compare
        // with.
        if (entry == null) return;
        var saved = (Environment.GetEnvironmentVariable("HOME"), Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        try
        {
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Equal(Path.Combine(entry[5], ".local", "share"), DataFolder.PerUser(out var problem));
            Assert.Equal("", problem);
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", saved.Item1);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item2);
        }
    }

    [Theory]
    [InlineData("/nonexistent-parcel-home", "which does not exist")]
    [InlineData("relative/home", "not an absolute path")]
    public void OnLinux_NoPerUserFolder_GivesNullAndOneClearLine_NeverAFolderUnderTheWorkingOne(string home, string why)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var work = new TempFolder();
        var before = Environment.CurrentDirectory;
        try
        {
            // An empty working folder makes a stray relative path visible: if "relative/home" were
            // ever used, something would appear in it.
            Environment.CurrentDirectory = work.path;
            Assert.Null(ResolveWith(home, null, out var problem));
            Assert.Contains(home, problem);
            Assert.Contains(why, problem);
            Assert.DoesNotContain("\n", problem);
            Assert.Empty(Directory.GetFileSystemEntries(work.path));
        }
        finally { Environment.CurrentDirectory = before; }
    }
}

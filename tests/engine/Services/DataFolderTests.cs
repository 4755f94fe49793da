using Parcel.Engine;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.ServiceTests;

[Collection(nameof(SoloCollection))]
public class DataFolderTests
{
    [Fact]
    public void Override_WinsAndIsCreated()
    {
        using var dir = new TempFolder();
        var wanted = Path.Combine(dir.path, "nested", "data");
        Assert.Equal(Path.GetFullPath(wanted), DataFolder.Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
        Assert.True(Directory.Exists(Path.Combine(wanted, "Screenshots")));
    }

    [Fact]
    public void AScreenshotsFolderThatCannotBeMade_DoesNotStopTheDataFolder()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("Screenshots"), "a file in the way");
        Assert.Equal(dir.path, DataFolder.Resolve(dir.path));
    }

    [Fact]
    public void OnLinux_FollowsXdgDataHome_ElseLocalShare()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var savedHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dir.path);
            Assert.Equal(Path.Combine(dir.path, "Parcel"), DataFolder.Resolve(null));
            Assert.True(Directory.Exists(Path.Combine(dir.path, "Parcel")));
            Environment.SetEnvironmentVariable("HOME", dir.path);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.Equal(Path.Combine(dir.path, ".local", "share", "Parcel"), DataFolder.Resolve(null));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
            Environment.SetEnvironmentVariable("HOME", savedHome);
        }
    }
}

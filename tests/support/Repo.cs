namespace Parcel.Tests.Support;

/// <summary>The repository the tests were built from: the folder above the test build that holds Parcel.sln.</summary>
public static class Repo
{
    public static readonly string? root = Find();

    static string? Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Parcel.sln"))) return dir.FullName;
        return null;
    }

    /// <summary>A path inside the repository; the test is skipped (by the caller) when there is none.</summary>
    public static string At(params string[] parts) => Path.Combine([root ?? throw new InvalidOperationException("the tests were not built inside the repository"), .. parts]);
}

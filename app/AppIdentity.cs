using System.Reflection;
using System.Runtime.InteropServices;

namespace Parcel.App;

/// <summary>Which build this is and where it runs: parcel --version, the first line of each log session, crash reports.</summary>
public static class AppIdentity
{
    /// <summary>The version Directory.Build.props gives every assembly, e.g. "1.0.0".</summary>
    public static string version { get; } =
        typeof(AppIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>What --version prints: "parcel 1.0.0".</summary>
    public static string versionLine => "parcel " + version;

    /// <summary>The system: "Linux 6.1.0-18-amd64 #1 SMP ... (X64), .NET 10.0.0".</summary>
    public static string system => $"{RuntimeInformation.OSDescription.Trim()} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}";

    /// <summary>The first line of each session in log.txt.</summary>
    public static string sessionLine => $"{versionLine} on {system}";
}

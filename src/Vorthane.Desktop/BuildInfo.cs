using System.Reflection;
using System.Runtime.InteropServices;

namespace Vorthane.Desktop;

/// <summary>
/// What this build is: its version, stamped from the desktop project file (the one place it is
/// written), and the platform it runs on. Both open the log, so a player's log file says which
/// build wrote it.
/// </summary>
public static class BuildInfo
{
    /// <summary>The version as the project file gives it, without the source revision the build may append.</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>The runtime identifier the build was made for (linux-x64, win-x64, osx-arm64, ...).</summary>
    public static string Platform => RuntimeInformation.RuntimeIdentifier;

    /// <summary>The first line of every run's log.</summary>
    public static string StartLine =>
        $"{ToyboxGame.WindowTitle} {Version} on {Platform} ({RuntimeInformation.OSDescription.Trim()}, .NET {Environment.Version})";

    private static string ReadVersion()
    {
        var informational = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return typeof(BuildInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}

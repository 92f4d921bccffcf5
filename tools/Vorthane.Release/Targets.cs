namespace Vorthane.Release;

public enum Os { Linux, Windows, MacOS }

/// <summary>A platform the game is built for, and what a build for it must hold.</summary>
public sealed record Target(string Rid, Os Os)
{
    public static readonly IReadOnlyList<Target> All =
    [
        new("linux-x64", Os.Linux),
        new("win-x64", Os.Windows),
        new("osx-arm64", Os.MacOS),
        new("osx-x64", Os.MacOS),
    ];

    public static Target Find(string rid) =>
        All.FirstOrDefault(t => t.Rid == rid) ?? throw new ArgumentException($"no release target {rid}; known: {string.Join(", ", All.Select(t => t.Rid))}", nameof(rid));

    /// <summary>What the game's executable is called on this platform.</summary>
    public string Executable => Os == Os.Windows ? "Vorthane.Desktop.exe" : "Vorthane.Desktop";

    /// <summary>The native libraries the game cannot start without: the window and the painting libraries, and the runtime.</summary>
    public IReadOnlyList<string> NativeLibraries => Os switch
    {
        Os.Linux => ["libraylib.so", "libSkiaSharp.so", "libcoreclr.so", "libhostfxr.so", "libclrjit.so"],
        Os.Windows => ["raylib.dll", "libSkiaSharp.dll", "coreclr.dll", "hostfxr.dll", "clrjit.dll"],
        _ => ["libraylib.dylib", "libSkiaSharp.dylib", "libcoreclr.dylib", "libhostfxr.dylib", "libclrjit.dylib"],
    };

    /// <summary>Linux and macOS keep the execute bits in a tarball; Windows players expect a zip.</summary>
    public string ArchiveExtension => Os == Os.Windows ? ".zip" : ".tar.gz";

    public string ArchiveName(string version) => $"{FolderName(version)}{ArchiveExtension}";

    /// <summary>The one folder at the top of the archive, so unpacking never scatters files.</summary>
    public string FolderName(string version) => $"Vorthane-Toybox-{version}-{Rid}";
}

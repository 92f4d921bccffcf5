/*
 * Opens the finished archives and checks their contents without starting the game. The tests share
 * one ReleaseBuilds fixture, look up a Target by its runtime identifier and get the archive as a
 * map from path to file, each with its bytes and Unix mode. Tests that hold for all platforms run
 * once per identifier from Rids; the others name their platform. Binaries reads the machine kinds,
 * headers and signatures out of the raw bytes. Indexing the map with a path that is absent throws,
 * so a plain lookup also asserts that the file is there.
 */
using System.Text;
using System.Text.Json;
using System.Xml.Linq;
using Vorthane.Desktop.Window;

namespace Vorthane.Release.Tests;

/// <summary>
/// What each platform's archive holds. Only the Linux build can be started on this machine; the
/// Windows and macOS builds are checked file by file: the right machine code in every native
/// library, the start-up files, the icon and the bundle.
/// </summary>
[Collection(ReleaseCollection.Name)]
public class ArchiveTests(ReleaseBuilds builds)
{
    /// <summary>
    /// One row per target, so a target added to Target.All is tested without a change here;
    /// Binaries.KindFor must know its identifier too, or it throws.
    /// </summary>
    public static TheoryData<string> Rids => new(Target.All.Select(t => t.Rid));

    /// <summary>Where the game's own files sit inside the archive's top folder.</summary>
    private static string AppDir(Target t) => t.Os == Os.MacOS ? Layout.BundleName + "/Contents/MacOS/" : "";

    [Theory]
    [MemberData(nameof(Rids))]
    public void Each_archive_is_named_by_version_and_platform_and_holds_a_self_contained_precompiled_game(string rid)
    {
        var target = Target.Find(rid);
        Assert.Equal($"Vorthane-Toybox-{builds.Version}-{rid}{target.ArchiveExtension}", Path.GetFileName(builds.ArchivePath(target)));
        var files = builds.Contents(target);
        var app = AppDir(target);

        foreach (var library in target.NativeLibraries)
        {
            Assert.True(files.TryGetValue(app + library, out var lib), $"{rid} lacks {library}");
            // Kinds returns a list because a universal macOS file holds several machines; it is
            // enough that the wanted one is among them.
            Assert.Contains(Binaries.KindFor(rid), Binaries.Kinds(lib.Data));
        }
        var exe = files[app + target.Executable];
        Assert.Contains(Binaries.KindFor(rid), Binaries.Kinds(exe.Data));
        // Mode 755: the owner may write, and everyone may read and run. Without the run bits an
        // unpacked game would not start. The Windows executable is exempt, as Windows has no such
        // bits.
        if (target.Os != Os.Windows) Assert.Equal(0b111_101_101, exe.Mode);

        // Self-contained: the runtime comes along, none is looked for on the player's machine.
        using var config = JsonDocument.Parse(files[app + "Vorthane.Desktop.runtimeconfig.json"].Data);
        // The SDK writes includedFrameworks for a self-contained build, and a framework reference
        // for one that expects an installed runtime.
        Assert.True(config.RootElement.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _), "the runtime config names no included runtime");
        foreach (var assembly in (string[])["Vorthane.Desktop.dll", "Vorthane.Engine.dll", "Vorthane.Toybox.dll", "Jitter2.dll", "Aether.Physics2D.dll", "SkiaSharp.dll", "Raylib-cs.dll"])
            Assert.True(Binaries.IsReadyToRun(files[app + assembly].Data), $"{assembly} of {rid} is not precompiled");

        Assert.True(files.ContainsKey(app + "fonts/game-font.ttf"));
        Assert.Contains("WenQuanYi", Encoding.UTF8.GetString(files[app + "fonts/LICENSE-wqy-microhei.txt"].Data));
        // Looked up without the app prefix: on macOS the readme lies outside the bundle's program
        // folder.
        var readme = Encoding.UTF8.GetString(files[Layout.ReadmeName].Data);
        Assert.Contains($"{builds.Version} ({rid})", readme);
        Assert.Contains(Layout.NoticesName, readme);
    }

    [Theory]
    [MemberData(nameof(Rids))]
    public void The_notices_name_every_package_the_build_ships_with_its_licence(string rid)
    {
        var target = Target.Find(rid);
        var files = builds.Contents(target);
        var notices = Encoding.UTF8.GetString(files[Layout.NoticesName].Data);
        // The list heads the file: its lines up to the first blank line after them.
        var list = notices.Split('\n').SkipWhile(l => !l.StartsWith("  - ", StringComparison.Ordinal)).TakeWhile(l => l.Length > 0).ToList();

        // The SDK's own record of what it put into the build, read independently of the restore's.
        using var deps = JsonDocument.Parse(files[AppDir(target) + "Vorthane.Desktop.deps.json"].Data);
        // Picks the target whose name carries a runtime identifier after a slash, and Single fails
        // if there is not exactly one. A library counts as shipped when its runtime or native
        // group is not empty, and the type filter then drops the projects of the solution itself.
        // Each name is cut into package and version: "runtimepack.Some.Pack/1.2.3" becomes
        // "Some.Pack" and "1.2.3".
        var shipped = deps.RootElement.GetProperty("targets").EnumerateObject().Single(t => t.Name.Contains('/', StringComparison.Ordinal)).Value.EnumerateObject()
            .Where(lib => lib.Value.EnumerateObject().Any(p => p.Name is "runtime" or "native" && p.Value.EnumerateObject().Any()))
            .Select(lib => lib.Name)
            .Where(name => deps.RootElement.GetProperty("libraries").GetProperty(name).GetProperty("type").GetString() is "package" or "runtimepack")
            .Select(name => name.Replace("runtimepack.", "", StringComparison.Ordinal).Split('/'))
            .ToList();
        // These two known entries guard the loop below, which would pass without checking anything
        // if the query above came back empty.
        Assert.Contains(shipped, s => s[0].StartsWith("Microsoft.NETCore.App.Runtime.", StringComparison.Ordinal));
        Assert.Contains(shipped, s => s[0] == "Raylib-cs");
        foreach (var package in shipped)
        {
            // The colon after the version keeps 1.2 from matching a line for 1.2.1. A missing line
            // gives null and the message below; a package listed twice makes SingleOrDefault
            // throw.
            var line = list.SingleOrDefault(l => l.StartsWith($"  - {package[0]} {package[1]}: ", StringComparison.Ordinal));
            Assert.True(line is not null, $"{package[0]} {package[1]} ships in {rid} but is not in its notices");
            Assert.DoesNotContain("not declared", line);
        }
        Assert.Contains(list, l => l.Contains("WenQuanYi", StringComparison.Ordinal));
        // A package for another platform (the Windows painting library in a Linux build) is not listed.
        Assert.Equal(shipped.Count + 1, list.Count);
        Assert.Contains("Permission is hereby granted", notices); // the licence texts follow, not only their names
    }

    [Fact]
    public void The_linux_archive_carries_a_desktop_entry_its_installer_and_the_icon_in_the_theme_sizes()
    {
        var files = builds.Contents(Target.Find("linux-x64"));
        // Split on the bare line feed and compared as whole lines, so a carriage return at a
        // line's end would fail the checks below.
        var entry = Encoding.UTF8.GetString(files[Layout.DesktopEntryName].Data).Split('\n');
        Assert.Equal("[Desktop Entry]", entry[0]);
        foreach (var key in (string[])["Type=Application", $"Exec={AppIcon.Name}", $"Icon={AppIcon.Name}", "Name=Vorthane Toybox", "Terminal=false"])
            Assert.Contains(key, entry);
        Assert.Contains(entry, l => l.StartsWith("Categories=", StringComparison.Ordinal) && l.Contains("Game;", StringComparison.Ordinal));

        foreach (var size in Icons.LinuxSizes)
        {
            var png = files[$"icons/hicolor/{size}x{size}/apps/{AppIcon.Name}.png"].Data;
            // The size comes from the PNG's own header, so an icon filed under the wrong size
            // folder is caught.
            Assert.Equal((size, size), Binaries.PngSize(png));
        }
        var install = files[Layout.InstallScript];
        Assert.Equal(0b111_101_101, install.Mode);
        Assert.StartsWith("#!/bin/sh", Encoding.UTF8.GetString(install.Data));
    }

    [Fact]
    public void The_windows_executable_is_a_window_program_that_carries_the_painted_icon()
    {
        var exe = builds.Contents(Target.Find("win-x64"))["Vorthane.Desktop.exe"].Data;
        Assert.Equal(2, Binaries.Subsystem(exe)); // no console window beside the game's
        // Searches for the exact PNG bytes, so the icon must be embedded unchanged, not encoded
        // again.
        foreach (var size in Icons.IcoSizes)
            Assert.True(Binaries.Contains(exe, AppIcon.Png(size)), $"the executable lacks the {size}-pixel icon");
        // Its properties (the version resource, in UTF-16) name the game and its version.
        Assert.True(Binaries.Contains(exe, Encoding.Unicode.GetBytes("Vorthane Toybox")), "the executable's properties do not name the game");
        // In a version resource the value follows its key at the next four-byte boundary. A 6-byte
        // header and 15 UTF-16 characters with the terminator make 36 bytes, so no padding comes
        // between and the two can be sought as one run.
        Assert.True(Binaries.Contains(exe, Encoding.Unicode.GetBytes("ProductVersion\0" + builds.Version)), "the executable's properties lack the version");
    }

    [Theory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void The_macos_archive_is_an_application_bundle_with_its_property_list_and_icon(string rid)
    {
        var files = builds.Contents(Target.Find(rid));
        const string contents = Layout.BundleName + "/Contents/";
        var plist = XDocument.Parse(Encoding.UTF8.GetString(files[contents + "Info.plist"].Data));
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        // A property list's dict alternates key elements with their values: find the key, step
        // over it and take the next element. Testing the element's name keeps a value with the
        // same text from being taken for the key. An absent key makes First throw.
        string Value(string key) => keys.SkipWhile(e => e.Value != key || e.Name != "key").Skip(1).First().Value;

        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Equal(builds.Version, Value("CFBundleShortVersionString"));
        Assert.Equal(Layout.BundleIdentifier, Value("CFBundleIdentifier"));
        // The path is built from the property list's own entry, so a name that does not match the
        // file in the bundle fails here.
        var exe = files[contents + "MacOS/" + Value("CFBundleExecutable")];
        Assert.Equal(0b111_101_101, exe.Mode);
        Assert.Contains(Binaries.KindFor(rid), Binaries.Kinds(exe.Data));

        if (rid == "osx-arm64")
        {
            // Chosen by content and not by extension, so the executable, which has none, is
            // included.
            var machO = files.Where(f => f.Key.StartsWith(contents + "MacOS/", StringComparison.Ordinal) && Binaries.Kinds(f.Value.Data).Contains("macho-arm64")).ToList();
            // Keeps the signature loop from passing on an empty or nearly empty selection.
            Assert.True(machO.Count >= 5, "the bundle holds the game's arm64 executable and libraries");
            foreach (var (name, file) in machO)
                Assert.True(Binaries.HasCodeSignature(file.Data, "macho-arm64"), $"{name} has no code signature; Apple silicon would not load it");
        }

        var icns = files[contents + "Resources/" + Value("CFBundleIconFile")].Data;
        Assert.True(icns.AsSpan(0, 4).SequenceEqual("icns"u8));
        // An icns file starts with four magic bytes and then its whole length, header included, in
        // big-endian order; a cut-off file would disagree.
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        Assert.True(Binaries.Contains(icns, AppIcon.Png(1024)), "the bundle icon lacks its largest size");
    }
}

/*
 * Checks the release tool's building blocks without running a release. The icon tests parse the
 * produced bytes by hand, following the lengths and offsets stored in them, so a wrong header
 * shows up as a bad PNG or an overrun. The notice tests build a small package folder with Package
 * and an assets file with Assets, then let Notices read both from disk. The version test writes a
 * project file under the same temporary folder, which stands in for the repository root.
 */
using System.Buffers.Binary;
using System.Text;
using Vorthane.Desktop.Window;

namespace Vorthane.Release.Tests;

/// <summary>The release tool's parts on small inputs: the icon files, the notices, the version.</summary>
public class ToolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own folder and cannot
    /// see packages or project files written by another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vorthane-release-tool", Guid.NewGuid().ToString("N"));

    public ToolTests() => Directory.CreateDirectory(dir);

    [Fact]
    public void An_ico_lists_each_size_and_points_at_a_png_of_that_size()
    {
        int[] sizes = [16, 32, 256];
        var ico = Icons.Ico(sizes);
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (int i = 0; i < sizes.Length; i++)
        {
            // The header takes 6 bytes and each directory entry 16, so the entries for the three
            // sizes start at 6, 22 and 38.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width has a single byte, which cannot hold 256; the format stores 0 for it.
            Assert.Equal(sizes[i] == 256 ? 0 : sizes[i], entry[0]);
            // Within an entry, bytes 8 to 11 give the length of the image data and bytes 12 to 15
            // its offset from the start of the file.
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.True(offset + length <= ico.Length);
            Assert.Equal((sizes[i], sizes[i]), Binaries.PngSize(ico.AsSpan(offset, length).ToArray()));
        }
    }

    [Fact]
    public void An_icns_is_a_chain_of_typed_elements_whose_lengths_add_up_to_the_file()
    {
        var icns = Icons.Icns();
        Assert.True(icns.AsSpan(0, 4).SequenceEqual("icns"u8));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<(string, int)>();
        // The first element follows the 8-byte file header. An element's length counts its own
        // 8-byte header, so the PNG takes length - 8 bytes and adding length lands on the next
        // element. The check that length is above 8 also keeps the loop moving forward.
        for (int at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.True(length > 8 && at + length <= icns.Length, $"element {type} runs past the file");
            seen.Add((type, Binaries.PngSize(icns.AsSpan(at + 8, length - 8).ToArray()).Width));
            at += length;
        }
        // Sequences are compared in order, so the elements must appear in the file exactly as
        // IcnsElements lists them, each with a PNG of the stated width.
        Assert.Equal(Icons.IcnsElements.Select(e => (e.Type, e.Size)), seen);
    }

    [Fact]
    public void The_painted_icon_is_opaque_in_its_middle_and_clear_in_its_corners_at_every_window_size()
    {
        foreach (var size in AppIcon.WindowSizes)
        {
            var rgba = AppIcon.Rgba(size);
            Assert.Equal(size * size * 4, rgba.Length);
            // Pixels are stored row by row with four bytes each, alpha last. At size 16 the middle
            // pixel (8, 8) has its alpha at (8 * 16 + 8) * 4 + 3 = 547.
            byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
            Assert.Equal(0, Alpha(0, 0));
            Assert.True(Alpha(size / 2, size / 2) > 200, $"the {size}-pixel icon is see-through in its middle");
        }
    }

    private string Package(string id, string version, string licenceXml, params (string Name, string Text)[] files)
    {
        var path = Path.Combine(dir, "packages", id.ToLowerInvariant(), version);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, id.ToLowerInvariant() + ".nuspec"), $"""
            <?xml version="1.0" encoding="utf-8"?>
            <package xmlns="http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd">
              <metadata><id>{id}</id><version>{version}</version><authors>Ada, Bo</authors>{licenceXml}</metadata>
            </package>
            """);
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(path, name), text);
        return path;
    }

    /// <summary>
    /// Writes an assets file whose entries each give a reason to be listed or left out. The two
    /// Shipped packages carry a runtime or native file. Other.Platform has only the "_._"
    /// placeholder, Only.Analyzer has only compile assets, and Our.Project is a project rather than
    /// a package. The runtime pack and Crossgen2 appear solely under downloadDependencies. Paths
    /// under "libraries" must match the folders that Package creates.
    /// </summary>
    private string Assets(string rid)
    {
        var packages = Path.Combine(dir, "packages") + "/";
        var assets = Path.Combine(dir, "project.assets.json");
        File.WriteAllText(assets, $$"""
            {
              "version": 3,
              "targets": {
                "net10.0": {},
                "net10.0/{{rid}}": {
                  "Shipped.Expression/1.2.0": { "type": "package", "runtime": { "lib/net8.0/Shipped.Expression.dll": {} } },
                  "Shipped.File/3.0.0": { "type": "package", "native": { "runtimes/{{rid}}/native/libfile.so": {} } },
                  "Other.Platform/1.0.0": { "type": "package", "runtime": { "lib/net8.0/_._": {} } },
                  "Only.Analyzer/5.0.0": { "type": "package", "compile": { "lib/net8.0/_._": {} } },
                  "Our.Project/1.0.0": { "type": "project", "runtime": { "bin/placeholder/Our.Project.dll": {} } }
                }
              },
              "libraries": {
                "Shipped.Expression/1.2.0": { "type": "package", "path": "shipped.expression/1.2.0" },
                "Shipped.File/3.0.0": { "type": "package", "path": "shipped.file/3.0.0" },
                "Other.Platform/1.0.0": { "type": "package", "path": "other.platform/1.0.0" },
                "Only.Analyzer/5.0.0": { "type": "package", "path": "only.analyzer/5.0.0" },
                "Our.Project/1.0.0": { "type": "project", "path": "../Our.Project/Our.Project.csproj" }
              },
              "packageFolders": { "{{packages.Replace("\\", "\\\\", StringComparison.Ordinal)}}": {} },
              "project": { "frameworks": { "net10.0": { "downloadDependencies": [
                { "name": "Microsoft.NETCore.App.Crossgen2.linux-x64", "version": "[10.0.1, 10.0.1]" },
                { "name": "Microsoft.NETCore.App.Runtime.{{rid}}", "version": "[10.0.1, 10.0.1]" }
              ] } } }
            }
            """);
        return assets;
    }

    [Fact]
    public void Notices_come_from_what_the_build_restored_for_its_platform_with_each_licence_text()
    {
        const string rid = "linux-x64";
        Package("Shipped.Expression", "1.2.0", "<license type=\"expression\">MIT</license><copyright>Copyright 2024 Ada</copyright>");
        Package("Shipped.File", "3.0.0", "<license type=\"file\">LICENSE.md</license>", ("LICENSE.md", "Tiny Licence 1.0\n\nDo as you like."),
            ("THIRD-PARTY-NOTICES.txt", "Bundles zlib: Copyright Jean-loup Gailly."));
        Package("Microsoft.NETCore.App.Runtime." + rid, "10.0.1", "<license type=\"expression\">MIT</license>", ("LICENSE.TXT", "The MIT License (MIT)\n\nCopyright (c) .NET Foundation"));

        var notices = Notices.FromAssets(Assets(rid), rid, []);
        // The order is part of the check: the runtime pack comes first although the assets file
        // names it after the packages.
        Assert.Equal(["Microsoft.NETCore.App.Runtime.linux-x64", "Shipped.Expression", "Shipped.File"], notices.Select(n => n.Name));

        var expression = notices.Single(n => n.Name == "Shipped.Expression");
        Assert.Equal("MIT", expression.Licence);
        Assert.Contains("Copyright (c) Copyright 2024 Ada", expression.LicenceText); // the standard text, its holder filled in
        Assert.Contains("Permission is hereby granted", expression.LicenceText);

        var file = notices.Single(n => n.Name == "Shipped.File");
        // The nuspec gives only a file name here, so the expected licence name is the first line
        // of that file.
        Assert.Equal("Tiny Licence 1.0", file.Licence);
        Assert.Equal("Tiny Licence 1.0\n\nDo as you like.", file.LicenceText);
        Assert.Contains("Jean-loup", file.ThirdPartyNotices);

        var text = Notices.Format("9.9.9", rid, notices, "font licence text");
        Assert.Contains("  - Shipped.File 3.0.0: Tiny Licence 1.0\n", text);
        Assert.Contains("font licence text", text);
        Assert.DoesNotContain("Other.Platform", text);
        Assert.DoesNotContain("Crossgen2", text); // a build tool, not shipped
    }

    [Fact]
    public void A_build_not_restored_for_the_platform_or_a_missing_package_is_an_error_not_a_short_list()
    {
        Package("Shipped.Expression", "1.2.0", "<license type=\"expression\">MIT</license>");
        // The assets file has a target for linux-x64 alone, so asking for win-x64 finds no target
        // and must fail before any package is looked up.
        var assets = Assets("linux-x64");
        Assert.Throws<InvalidDataException>(() => Notices.FromAssets(assets, "win-x64", []));
        Assert.Throws<DirectoryNotFoundException>(() => Notices.FromAssets(assets, "linux-x64", [])); // Shipped.File is not there
    }

    /// <summary>
    /// In the second case the empty Version is passed over and the later one is trimmed, so " 1.0.1
    /// " gives "1.0.1". With no Version at all, the read must throw.
    /// </summary>
    [Theory]
    [InlineData("<Project><PropertyGroup><Version>2.3.4</Version></PropertyGroup></Project>", "2.3.4")]
    [InlineData("<Project><PropertyGroup><Version></Version></PropertyGroup><PropertyGroup><Version> 1.0.1 </Version></PropertyGroup></Project>", "1.0.1")]
    [InlineData("<Project><PropertyGroup /></Project>", null)]
    public void The_version_is_read_from_the_desktop_project_file(string project, string? expected)
    {
        var file = Path.Combine(dir, Program.DesktopProject);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, project);
        if (expected is null) Assert.Throws<InvalidDataException>(() => Program.ReadVersion(dir));
        else Assert.Equal(expected, Program.ReadVersion(dir));
    }

    public void Dispose()
    {
        // Clean-up is best effort: a file still in use, or a folder already gone, raises an
        // IOException that must not fail a test that passed.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}

using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace Vorthane.Release;

/// <summary>One shipped piece of someone else's work and the terms it comes under.</summary>
public sealed record Notice(string Name, string Version, string Licence, string? Authors, string? Copyright, string? ProjectUrl, string? LicenceText, string? ThirdPartyNotices);

/// <summary>
/// The third-party notices of a build, read from what the build restored (its assets file) rather
/// than from a list kept by hand: a package added to a project file shows up here by itself, with
/// the licence its package declares and the licence and notice texts it carries.
/// </summary>
public static class Notices
{
    private static readonly string[] LicenceFiles = ["LICENSE", "LICENSE.txt", "LICENSE.TXT", "LICENSE.md", "License.txt", "license.txt"];
    private static readonly string[] NoticeFiles = ["THIRD-PARTY-NOTICES.txt", "THIRD-PARTY-NOTICES.TXT", "ThirdPartyNotices.txt"];

    /// <summary>
    /// Every package that puts files into the build for <paramref name="rid"/>, and the runtime
    /// pack a self-contained build carries. Packages that only take part in building (analyzers,
    /// the ahead-of-time compiler) ship nothing and are left out.
    /// </summary>
    public static List<Notice> FromAssets(string assetsPath, string rid, IEnumerable<string> extraPackageRoots)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(assetsPath));
        var root = doc.RootElement;
        var folders = root.GetProperty("packageFolders").EnumerateObject().Select(p => p.Name).Concat(extraPackageRoots).ToList();
        var targets = root.GetProperty("targets");
        var target = targets.EnumerateObject().FirstOrDefault(t => t.Name.EndsWith("/" + rid, StringComparison.Ordinal));
        if (target.Value.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{assetsPath} was not restored for {rid}");
        var libraries = root.GetProperty("libraries");

        var notices = new List<Notice>();
        foreach (var library in target.Value.EnumerateObject())
        {
            if (library.Value.GetProperty("type").GetString() != "package" || !Ships(library.Value)) continue;
            var path = libraries.GetProperty(library.Name).GetProperty("path").GetString()!;
            notices.Add(Read(FindPackage(folders, path), library.Name));
        }

        // The runtime of a self-contained build is a pack the build downloads, not a package reference.
        if (root.GetProperty("project").GetProperty("frameworks").EnumerateObject().FirstOrDefault().Value is { ValueKind: JsonValueKind.Object } framework
            && framework.TryGetProperty("downloadDependencies", out var downloads))
        {
            foreach (var d in downloads.EnumerateArray())
            {
                var name = d.GetProperty("name").GetString()!;
                if (!name.StartsWith("Microsoft.NETCore.App.Runtime.", StringComparison.OrdinalIgnoreCase)) continue;
                var version = d.GetProperty("version").GetString()!.Trim('[', ']', ' ').Split(',')[0].Trim();
                var rel = Path.Combine(name.ToLowerInvariant(), version);
                notices.Add(Read(FindPackage(folders, rel), $"{name}/{version}"));
            }
        }
        return notices.OrderBy(n => n.Name, StringComparer.OrdinalIgnoreCase).ToList();
    }

    private static bool Ships(JsonElement library)
    {
        foreach (var kind in (ReadOnlySpan<string>)["runtime", "native", "runtimeTargets", "resource"])
        {
            if (!library.TryGetProperty(kind, out var assets)) continue;
            foreach (var asset in assets.EnumerateObject())
                if (!asset.Name.EndsWith("_._", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private static string FindPackage(IEnumerable<string> folders, string relative)
    {
        foreach (var folder in folders)
        {
            var dir = Path.Combine(folder, relative);
            if (Directory.Exists(dir)) return dir;
            dir = Path.Combine(folder, relative.ToLowerInvariant());
            if (Directory.Exists(dir)) return dir;
        }
        throw new DirectoryNotFoundException($"package {relative} is not in {string.Join(", ", folders)}");
    }

    /// <summary>A package's notice from its manifest and the texts it carries.</summary>
    public static Notice Read(string packageDir, string nameAndVersion)
    {
        var nuspec = Directory.GetFiles(packageDir, "*.nuspec").FirstOrDefault()
            ?? throw new FileNotFoundException($"no manifest in {packageDir}");
        var metadata = XDocument.Load(nuspec).Root!.Elements().First(e => e.Name.LocalName == "metadata");
        string? Get(string name) => metadata.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim() is { Length: > 0 } v ? v : null;
        var licence = metadata.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        var parts = nameAndVersion.Split('/');
        string id = Get("id") ?? parts[0], version = Get("version") ?? parts[^1];

        string? text = null;
        string declared;
        if (licence?.Attribute("type")?.Value == "file")
        {
            text = ReadText(Path.Combine(packageDir, licence.Value.Trim()));
            // A licence given as a file is named by its heading ("MIT License"), as a reader would.
            declared = text?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0) is { Length: <= 60 } heading
                ? heading : "the licence text below";
        }
        else declared = licence?.Value.Trim() ?? Get("licenseUrl") ?? "not declared by the package";
        text ??= LicenceFiles.Select(f => ReadText(Path.Combine(packageDir, f))).FirstOrDefault(t => t is not null);
        text ??= StandardText(declared, Get("copyright") ?? Get("authors"));
        var notices = NoticeFiles.Select(f => ReadText(Path.Combine(packageDir, f))).FirstOrDefault(t => t is not null);
        return new Notice(id, version, declared, Get("authors"), Get("copyright"), Get("projectUrl"), text, notices);
    }

    private static string? ReadText(string path) => File.Exists(path) ? File.ReadAllText(path).Replace("\r\n", "\n", StringComparison.Ordinal).Trim() : null;

    /// <summary>The standard text of a licence a package names but does not carry, with its holder filled in.</summary>
    internal static string? StandardText(string expression, string? holder)
    {
        using var stream = typeof(Notices).Assembly.GetManifestResourceStream($"licences/{expression}.txt");
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Replace("{copyright}", holder ?? "the authors", StringComparison.Ordinal).Trim();
    }

    /// <summary>The notices file: the game's own font first, then every package in name order.</summary>
    public static string Format(string version, string rid, IEnumerable<Notice> notices, string fontLicence)
    {
        var list = notices.ToList();
        var sb = new StringBuilder();
        sb.Append("Vorthane Toybox ").Append(version).Append(" for ").Append(rid).Append('\n');
        sb.Append("Third-party notices\n\n");
        sb.Append("This build ships the following work of others. Each is listed with the licence it is under;\n");
        sb.Append("the full texts follow the list.\n\n");
        sb.Append("  - WenQuanYi Micro Hei (a subset, fonts/game-font.ttf): Apache-2.0 or GPL-3.0 with the font exception\n");
        foreach (var n in list) sb.Append("  - ").Append(n.Name).Append(' ').Append(n.Version).Append(": ").Append(n.Licence).Append('\n');
        sb.Append('\n');

        Section(sb, "WenQuanYi Micro Hei (fonts/game-font.ttf)");
        sb.Append(fontLicence.Replace("\r\n", "\n", StringComparison.Ordinal).Trim()).Append("\n\n");
        foreach (var n in list)
        {
            Section(sb, $"{n.Name} {n.Version}");
            if (n.Authors is not null) sb.Append("Authors: ").Append(n.Authors).Append('\n');
            if (n.Copyright is not null) sb.Append("Copyright: ").Append(n.Copyright).Append('\n');
            if (n.ProjectUrl is not null) sb.Append("Project: ").Append(n.ProjectUrl).Append('\n');
            sb.Append("Licence: ").Append(n.Licence).Append("\n\n");
            if (n.LicenceText is not null) sb.Append(n.LicenceText).Append("\n\n");
            if (n.ThirdPartyNotices is not null) sb.Append("Notices this package carries for work it includes:\n\n").Append(n.ThirdPartyNotices).Append("\n\n");
        }
        return sb.ToString();
    }

    private static void Section(StringBuilder sb, string title) =>
        sb.Append(new string('=', 78)).Append('\n').Append(title).Append('\n').Append(new string('=', 78)).Append("\n\n");
}

/*
 * Drives the release from the command line. Main reads the options, settles the repository and
 * output folders and the targets, and calls Build, whose result becomes the exit code. Build draws
 * the icons, runs one dotnet publish per target in parallel, and only when all have succeeded goes
 * through the targets one by one to collect notices, stage the files and write the archive.
 * Intermediate files live under "work" in the output folder, in one folder per RID, and the
 * archives lie beside "work".
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Xml.Linq;
using Vorthane.Desktop.Window;

namespace Vorthane.Release;

/// <summary>
/// Makes the player builds: for each platform a self-contained, ahead-of-time compiled publish of
/// the desktop game, laid out as that platform's players expect, with its icon, README and
/// third-party notices, packed as one archive named with the version and the platform.
/// </summary>
public static class Program
{
    public const string DesktopProject = "src/Vorthane.Desktop/Vorthane.Desktop.csproj";

    /// <summary>
    /// Returns 0 for success or help, 1 for a failed build and 2 for an unknown argument.
    /// </summary>
    public static int Main(string[] args)
    {
        string? repo = null, output = null;
        var rids = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own increment then steps past it: for "--out
            // dist --rid", i goes from 0 to 1 here and on to 2. When no value follows, i stays put
            // and the message names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--repo": repo = Next(); break;
                case "--out": output = Next(); break;
                case "--rid": rids.Add(Next()); break;
                case "-h" or "--help":
                    Console.WriteLine("release [--out DIR] [--rid RID]... [--repo DIR]   (RIDs: " + string.Join(", ", Target.All.Select(t => t.Rid)) + ")");
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown argument {args[i]}; try --help");
                    return 2;
            }
        }
        try
        {
            // Both paths are made absolute because dotnet runs with the repository as its working
            // folder, where a relative --out would point somewhere else.
            repo = Path.GetFullPath(repo ?? FindRepo(Directory.GetCurrentDirectory()));
            output = Path.GetFullPath(output ?? Path.Combine(repo, "out", "release"));
            var targets = rids.Count == 0 ? Target.All : rids.Select(Target.Find).ToList();
            // Build returns false only when a publish fails; other failures arrive as exceptions,
            // and the kinds listed below become a one-line message.
            return Build(repo, output, targets) ? 0 : 1;
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("release: " + ex.Message);
            return 1;
        }
    }

    /// <summary>The version written in the desktop project file, the one place it lives.</summary>
    public static string ReadVersion(string repo)
    {
        var project = XDocument.Load(Path.Combine(repo, DesktopProject));
        // Takes the first non-empty Version element at any depth, in document order.
        var version = project.Descendants("Version").Select(v => v.Value.Trim()).FirstOrDefault(v => v.Length > 0);
        return version ?? throw new InvalidDataException($"{DesktopProject} has no <Version>");
    }

    private static bool Build(string repo, string output, IReadOnlyList<Target> targets)
    {
        var version = ReadVersion(repo);
        var work = Path.Combine(output, "work");
        var icons = Path.Combine(work, "icons");
        Directory.CreateDirectory(icons);
        foreach (var size in Icons.LinuxSizes.Append(1024)) File.WriteAllBytes(Path.Combine(icons, $"{size}.png"), AppIcon.Png(size));
        // The icons must be on disk before publishing starts, since each publish is given the path
        // of this .ico; staging copies the others later.
        File.WriteAllBytes(Path.Combine(icons, AppIcon.Name + ".ico"), Icons.Ico(Icons.IcoSizes));
        File.WriteAllBytes(Path.Combine(icons, AppIcon.Name + ".icns"), Icons.Icns());
        Console.WriteLine($"Vorthane Toybox {version}: building {string.Join(", ", targets.Select(t => t.Rid))}");

        // Each platform publishes into its own build folder, so they can run side by side.
        var clock = Stopwatch.StartNew();
        // Each worker writes only its own slot, so no lock is needed, and Parallel.For returns
        // after the last one has finished.
        var results = new bool[targets.Count];
        Parallel.For(0, targets.Count, i => results[i] = Publish(repo, work, icons, targets[i]));
        // One failed platform stops the packing of all, so no partial set of archives is written
        // by this run.
        if (results.Contains(false)) return false;

        var fontLicence = File.ReadAllText(Path.Combine(repo, "src/Vorthane.Desktop/fonts/LICENSE-wqy-microhei.txt"));
        foreach (var target in targets)
        {
            var dir = Path.Combine(work, target.Rid);
            // This path follows from the --artifacts-path that Publish passes, so the two must
            // change together.
            var assets = Path.Combine(dir, "build", "obj", "Vorthane.Desktop", "project.assets.json");
            var notices = Notices.Format(version, target.Rid, Notices.FromAssets(assets, target.Rid, [PacksFolder()]), fontLicence);
            var stage = Path.Combine(dir, "stage");
            Layout.Stage(target, version, Path.Combine(dir, "publish"), stage, notices, icons);
            var archive = Path.Combine(output, target.ArchiveName(version));
            Archives.Write(target, stage, target.FolderName(version), archive);
            // 1048576 bytes are one MiB, so 52428800 bytes print as "50.0 MiB"; the invariant
            // culture keeps the decimal point.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {archive} ({new FileInfo(archive).Length / 1048576.0:0.0} MiB)"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"done in {clock.Elapsed.TotalSeconds:0} s"));
        return true;
    }

    /// <summary>
    /// Runs dotnet publish for one target, keeps its whole output in publish.log, and reports
    /// success by the exit code.
    /// </summary>
    private static bool Publish(string repo, string work, string icons, Target target)
    {
        var dir = Path.Combine(work, target.Rid);
        var publish = Path.Combine(dir, "publish");
        // Files left from an earlier publish would otherwise be staged and shipped with the new
        // ones.
        if (Directory.Exists(publish)) Directory.Delete(publish, recursive: true);
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = repo,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Each argument is added to the list separately, so paths with spaces need no quoting.
        foreach (var a in (string[])[
            "publish", Path.Combine(repo, DesktopProject), "-c", "Release", "-r", target.Rid, "--self-contained", "true",
            "--artifacts-path", Path.Combine(dir, "build"), "-o", publish,
            "--disable-build-servers", "-nologo",
            "-p:PublishReadyToRun=true",
            "-p:PlayerBuild=true",
            $"-p:PlayerIcon={Path.Combine(icons, AppIcon.Name + ".ico")}"])
            start.ArgumentList.Add(a);
        // Plain output for the log file; no build servers (--disable-build-servers) outlive the command.
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["MSBUILDTERMINALLOGGER"] = "off";
        using var process = Process.Start(start)!;
        var log = new System.Text.StringBuilder();
        // The two handlers may run at the same time on different threads, hence the lock. Null
        // data marks the end of a stream.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.AppendLine(e.Data); };
        // Both streams are read while the process runs; a full pipe that nobody empties would
        // block it, and the wait below would not end. That wait also lasts until both streams have
        // ended, so the log is complete afterwards.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        // The folder may not exist yet if dotnet failed before writing anything.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "publish.log"), log.ToString());
        if (process.ExitCode == 0) return true;
        Console.Error.WriteLine($"publishing {target.Rid} failed ({process.ExitCode}):\n{log}");
        return false;
    }

    /// <summary>The SDK's own packs folder, where a runtime pack may live instead of the package cache.</summary>
    private static string PacksFolder() =>
        Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", "packs"));

    private static string FindRepo(string from)
    {
        // Checks the starting folder first and then each parent; the parent of the root is null,
        // which ends the loop.
        for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vorthane.slnx"))) return dir.FullName;
        throw new ArgumentException($"{from} is not inside the repository (no Vorthane.slnx above it); pass --repo");
    }
}

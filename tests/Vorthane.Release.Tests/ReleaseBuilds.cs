/*
 * Runs tools/release.sh once through bash and keeps its exit code, its combined output and the
 * folder it filled, so that tests can look inside the real archives. The constructor does the
 * whole build and blocks until the script ends. A script that fails does not throw there: Contents
 * checks the exit code before it opens an archive, so the failure and its log appear in the test
 * that asked. ReleaseCollection shares one instance among the test classes of its collection, and
 * Dispose removes the output folder.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;

namespace Vorthane.Release.Tests;

/// <summary>
/// The player builds, made once for the whole test run by the same command a developer types
/// (tools/release.sh), into a fresh folder.
/// </summary>
public sealed class ReleaseBuilds : IDisposable
{
    public ReleaseBuilds()
    {
        Repo = FindRepo();
        Version = Program.ReadVersion(Repo);
        Output = Path.Combine(Path.GetTempPath(), "vorthane-release-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Output);
        var start = new ProcessStartInfo("bash")
        {
            WorkingDirectory = Repo,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])[Path.Combine(Repo, "tools", "release.sh"), "--out", Output]) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var log = new StringBuilder();
        // The handlers for the two streams run on pool threads and can overlap, and StringBuilder
        // is not thread-safe, hence the lock. A null Data marks the end of a stream.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.AppendLine(e.Data); };
        // Both pipes are drained while the script runs. If one filled up, the script would block
        // on its next write and the wait below would time out.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromMinutes(20)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the release builds did not finish\n" + log);
        }
        // The wait with a timeout can return before the last output events are handled. This one
        // also waits for both streams to end, so Log is complete.
        process.WaitForExit();
        ExitCode = process.ExitCode;
        lock (log) Log = log.ToString();
    }

    public string Repo { get; }
    public string Version { get; }
    public string Output { get; }
    public int ExitCode { get; }
    public string Log { get; }

    public string ArchivePath(Target target) => Path.Combine(Output, target.ArchiveName(Version));

    /// <summary>Every file of an archive by its path under the archive's top folder, with its Unix mode and bytes.</summary>
    public IReadOnlyDictionary<string, (int Mode, byte[] Data)> Contents(Target target)
    {
        Assert.True(ExitCode == 0, "the release command failed:\n" + Log);
        var path = ArchivePath(target);
        Assert.True(File.Exists(path), $"no archive {path}\n{Log}");
        var top = target.FolderName(Version) + "/";
        var files = new Dictionary<string, (int, byte[])>(StringComparer.Ordinal);
        if (target.ArchiveExtension == ".zip")
        {
            using var zip = ZipFile.OpenRead(path);
            foreach (var entry in zip.Entries)
            {
                Assert.StartsWith(top, entry.FullName);
                if (entry.FullName.EndsWith('/')) continue;
                using var data = new MemoryStream();
                using (var s = entry.Open()) s.CopyTo(data);
                // The upper 16 bits of the zip attributes hold the Unix mode. The mask keeps the
                // permission bits and drops the file type: 0x81ED (octal 100755) becomes 0x1ED
                // (octal 755).
                files[entry.FullName[top.Length..]] = ((entry.ExternalAttributes >> 16) & 0xFFF, data.ToArray());
            }
        }
        else
        {
            using var file = File.OpenRead(path);
            using var gzip = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gzip);
            while (tar.GetNextEntry() is { } entry)
            {
                Assert.StartsWith(top, entry.Name);
                if (entry.EntryType != TarEntryType.RegularFile) continue;
                using var data = new MemoryStream();
                entry.DataStream?.CopyTo(data);
                files[entry.Name[top.Length..]] = ((int)entry.Mode, data.ToArray());
            }
        }
        return files;
    }

    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vorthane.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    public void Dispose()
    {
        try { Directory.Delete(Output, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class ReleaseCollection : ICollectionFixture<ReleaseBuilds>, ICollectionFixture<Vorthane.Desktop.Tests.Display>
{
    public const string Name = "release builds";
}

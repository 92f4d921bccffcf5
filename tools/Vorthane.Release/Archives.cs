/*
 * Turns a staged folder into a zip or a gzipped tar. Write lists the files and folders once, as
 * slash-separated relative paths, and hands both lists and one timestamp to the writer that fits
 * the target. Either writer puts out the directories first, the top folder leading, and then the
 * files. Modes come from Layout.IsExecutable and not from the disk, so a file that must run has to
 * be covered there.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Vorthane.Release;

/// <summary>
/// Writes a staged folder as one archive under one top folder. Entries go in name order with the
/// modes the platform needs (executables and libraries 0755, everything else 0644), whatever the
/// machine that builds them left on the files.
/// </summary>
public static class Archives
{
    public static void Write(Target target, string stageDir, string topFolder, string archivePath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(archivePath))!);
        // Create mode of ZipFile.Open throws when the file exists, so an earlier archive has to go
        // first; deleting a missing file does nothing.
        File.Delete(archivePath);
        var files = Directory.GetFiles(stageDir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(stageDir, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
        // Ordinal order puts a parent before its children, as "icons" sorts before
        // "icons/hicolor".
        var dirs = Directory.GetDirectories(stageDir, "*", SearchOption.AllDirectories)
            .Select(d => Path.GetRelativePath(stageDir, d).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
        var stamp = DateTimeOffset.UtcNow;
        if (target.ArchiveExtension == ".zip") WriteZip(target, stageDir, topFolder, files, dirs, archivePath, stamp);
        else WriteTarGz(target, stageDir, topFolder, files, dirs, archivePath, stamp);
    }

    private const UnixFileMode Executable = (UnixFileMode)0b111_101_101;
    private const UnixFileMode Plain = (UnixFileMode)0b110_100_100;

    private static void WriteTarGz(Target target, string stageDir, string top, List<string> files, List<string> dirs, string archivePath, DateTimeOffset stamp)
    {
        using var file = File.Create(archivePath);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        // The empty string stands for the top folder itself and gives "top/", while "icons" gives
        // "top/icons/".
        foreach (var dir in dirs.Prepend("").Select(d => d.Length == 0 ? top + "/" : $"{top}/{d}/"))
            tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, dir) { Mode = Executable, ModificationTime = stamp });
        foreach (var relative in files)
        {
            using var data = File.OpenRead(Path.Combine(stageDir, relative));
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, $"{top}/{relative}")
            {
                Mode = Layout.IsExecutable(target, relative) ? Executable : Plain,
                ModificationTime = stamp,
                DataStream = data,
            });
        }
    }

    private static void WriteZip(Target target, string stageDir, string top, List<string> files, List<string> dirs, string archivePath, DateTimeOffset stamp)
    {
        using var zip = ZipFile.Open(archivePath, ZipArchiveMode.Create);
        foreach (var dir in dirs.Prepend(""))
        {
            var entry = zip.CreateEntry(dir.Length == 0 ? top + "/" : $"{top}/{dir}/");
            entry.LastWriteTime = stamp;
            // For mode 0755 (0x1ED) this gives 0x41ED0010.
            entry.ExternalAttributes = ((int)Executable | 0x4000) << 16 | 0x10; // a Unix directory, and the MS-DOS directory bit
        }
        foreach (var relative in files)
        {
            var entry = zip.CreateEntry($"{top}/{relative}", CompressionLevel.SmallestSize);
            // The time has to be set before Open, because an entry in Create mode is frozen once
            // it has been opened for writing.
            entry.LastWriteTime = stamp;
            // Unix modes ride in the high half of the external attributes; macOS's unarchiver reads them.
            var mode = Layout.IsExecutable(target, relative) ? Executable : Plain;
            // 0x8000 marks a regular file, so 0755 becomes 0x81ED in the high half and 0644
            // becomes 0x81A4.
            entry.ExternalAttributes = ((int)mode | 0x8000) << 16;
            using var to = entry.Open();
            using var from = File.OpenRead(Path.Combine(stageDir, relative));
            from.CopyTo(to);
        }
    }
}

namespace Vorthane.Engine;

/// <summary>Where the game keeps what it stores: preferences, saves, the log, analytics.</summary>
public static class DataDirectory
{
    private static string? path;

    /// <summary>A game's folder under the user's application-data folder; the game names it.</summary>
    public static string UserFolder(string appFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appFolder);
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), appFolder);
    }

    /// <summary>The directory the running host opened.</summary>
    public static string Path => path ?? throw new InvalidOperationException("no host has opened a data directory yet");

    /// <summary>Makes <paramref name="directory"/> the data directory; an <see cref="IOException"/> saying why when it cannot be one.</summary>
    internal static void Use(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        if (Problem(directory) is { } why) throw new IOException($"cannot use \"{directory}\" as the data directory: {why}");
        path = System.IO.Path.GetFullPath(directory);
    }

    /// <summary>
    /// Why <paramref name="directory"/> cannot hold the game's data (it is empty, a file, under a
    /// file, cannot be made or cannot be written), or null when it can; it is made when missing.
    /// </summary>
    public static string? Problem(string directory)
    {
        if (string.IsNullOrWhiteSpace(directory)) return "no folder was named";
        try
        {
            var full = System.IO.Path.GetFullPath(directory);
            if (File.Exists(full)) return "it is a file, not a folder";
            if (FileAbove(full) is { } file) return $"\"{file}\" on its way is a file, not a folder";
            try { Directory.CreateDirectory(full); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"it cannot be made ({e.Message})";
            }
            // Made or found is not enough: every save writes a file beside the others.
            var probe = System.IO.Path.Combine(full, $".write-test.{Environment.ProcessId}.tmp");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private static string? FileAbove(string full)
    {
        for (var dir = System.IO.Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = System.IO.Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) return dir;
            if (Directory.Exists(dir)) return null;
        }
        return null;
    }

    /// <summary>
    /// Removes the temporary files of <see cref="WriteAtomic"/> that a killed copy left behind. A
    /// file whose process still runs is another copy's write in progress and is kept.
    /// </summary>
    internal static void RemoveStaleTemporaryFiles()
    {
        string[] files;
        try { files = Directory.GetFiles(Path, ".*.tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var file in files)
        {
            var parts = System.IO.Path.GetFileName(file).Split('.');
            // ".NAME.PID.tmp": an empty first part, the name (which may hold dots), the pid, "tmp".
            if (parts.Length < 4 || !int.TryParse(parts[^2], out int pid)) continue;
            if (pid != Environment.ProcessId && IsRunning(pid)) continue;
            try
            {
                File.Delete(file);
                Log.Info($"Removed {System.IO.Path.GetFileName(file)}, left by a save that was cut short.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not remove the stale temporary file {file}: {e.Message}");
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }

    /// <summary>
    /// The full path of a file directly in the data directory, or null when the name would reach
    /// outside it (a directory part, "..", a rooted path).
    /// </summary>
    public static string? FileInside(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName)) return null;
        if (fileName is "." or "..") return null;
        if (fileName.IndexOfAny(['/', '\\', ':']) >= 0 || fileName.Contains('\0')) return null;
        if (fileName.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0) return null;
        return System.IO.Path.Combine(Path, fileName);
    }

    /// <summary>
    /// Writes a whole file by writing a temporary file beside it and renaming it over the old one,
    /// as <see cref="WriteAtomic"/> does. Straight from the bytes, with no stream: the preferences are
    /// written this way every few seconds while a toy counts.
    /// </summary>
    public static void WriteAllBytesAtomic(string fullPath, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(fullPath);
        var (dir, temp) = TemporaryFor(fullPath);
        if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
        try
        {
            using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(temp, fullPath, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }

    private sealed record Temporary(string FullPath, string Directory, string Path);

    /// <summary>The last file's temporary name, kept: the same file is written again and again.</summary>
    private static Temporary? lastTemporary;

    /// <summary>The directory of <paramref name="fullPath"/> and the name of the temporary file its replacement is written to.</summary>
    private static (string Directory, string Path) TemporaryFor(string fullPath)
    {
        if (lastTemporary is { } last && last.FullPath == fullPath) return (last.Directory, last.Path);
        var dir = System.IO.Path.GetDirectoryName(fullPath) ?? ".";
        var temp = System.IO.Path.Combine(dir, $".{System.IO.Path.GetFileName(fullPath)}.{Environment.ProcessId}.tmp");
        lastTemporary = new Temporary(fullPath, dir, temp);
        return (dir, temp);
    }

    /// <summary>
    /// Replaces a whole file with what <paramref name="write"/> puts in the stream. The stream is a
    /// temporary file in the same directory, flushed to disk and then renamed over the old file, so a
    /// crash or an exception at any point leaves either the old file or the new one, never a mix;
    /// on an exception the temporary file is removed and the exception goes on to the caller.
    /// </summary>
    public static void WriteAtomic(string fullPath, Action<Stream> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(fullPath);
        ArgumentNullException.ThrowIfNull(write);
        var (dir, temp) = TemporaryFor(fullPath);
        Directory.CreateDirectory(dir);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, fullPath, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }
}

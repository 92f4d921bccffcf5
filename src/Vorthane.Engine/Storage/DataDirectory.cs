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

    internal static void Use(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory.CreateDirectory(directory);
        path = System.IO.Path.GetFullPath(directory);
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

    /// <summary>Writes a whole file by writing a temporary file beside it and renaming it over the old one.</summary>
    public static void WriteAllBytesAtomic(string fullPath, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        WriteAtomic(fullPath, stream => stream.Write(copy));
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
        var dir = System.IO.Path.GetDirectoryName(fullPath) ?? ".";
        Directory.CreateDirectory(dir);
        var temp = System.IO.Path.Combine(dir, $".{System.IO.Path.GetFileName(fullPath)}.{Environment.ProcessId}.tmp");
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

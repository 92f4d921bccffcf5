using System.Text;

namespace Vorthane.Engine;

/// <summary>
/// An asynchronous read of a local file named by a "file://" URL. The bytes are read off the main
/// thread, so a large file does not stall a frame; a routine waits with
/// <c>yield return Wait.For(request)</c> and resumes on a later frame, when the request is done.
/// Results are read on the main thread once <see cref="IsDone"/> is true.
/// </summary>
public sealed class FileRequest : IAsyncOperation
{
    public const string FileScheme = "file://";

    private readonly Task<byte[]>? reading;
    private readonly string? failure;
    private string? text;

    private FileRequest(string url, string? path, string? failure)
    {
        Url = url;
        Path = path;
        this.failure = failure;
        if (path is not null) reading = Task.Run(() => File.ReadAllBytes(path));
    }

    /// <summary>Starts reading the file behind <paramref name="url"/>. A URL that names no local file fails at once, without a throw.</summary>
    public static FileRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var path = ToLocalPath(url);
        return path is null
            ? new FileRequest(url, null, $"not a local file URL: {url}")
            : new FileRequest(url, path, null);
    }

    public string Url { get; }

    /// <summary>The file-system path the URL names, or null when it names none.</summary>
    public string? Path { get; }

    public bool IsDone => reading?.IsCompleted ?? true;

    /// <summary>Why the read failed (a missing or unreadable file, a URL that is not a file); null while running and on success.</summary>
    public string? Error
    {
        get
        {
            if (failure is not null) return failure;
            if (reading is not { IsCompleted: true }) return null;
            if (reading.IsCompletedSuccessfully) return null;
            var e = reading.Exception?.InnerException;
            return e is null ? "the read was cancelled" : $"{e.GetType().Name}: {e.Message}";
        }
    }

    public bool IsError => Error is not null;

    /// <summary>True once the whole file has been read.</summary>
    public bool IsBodyComplete => reading is { IsCompletedSuccessfully: true };

    /// <summary>The file's bytes, once the body is complete; otherwise null.</summary>
    public byte[]? Bytes => IsBodyComplete ? reading!.Result : null;

    /// <summary>The body as UTF-8 text (a byte-order mark is dropped); empty until the body is complete.</summary>
    public string Text
    {
        get
        {
            if (text is not null) return text;
            if (Bytes is not { } bytes) return "";
            var span = bytes.AsSpan();
            if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
            return text = Encoding.UTF8.GetString(span);
        }
    }

    /// <summary>
    /// The path after the scheme, taken literally: the game builds its URLs by putting the scheme in
    /// front of a path, so percent signs and spaces in folder names must not be decoded. On Windows
    /// the "file:///C:/..." spelling is accepted as well.
    /// </summary>
    internal static string? ToLocalPath(string url)
    {
        if (!url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase)) return null;
        var path = url[FileScheme.Length..];
        if (OperatingSystem.IsWindows() && path.Length >= 3 && path[0] == '/' && char.IsAsciiLetter(path[1]) && path[2] == ':')
            path = path[1..];
        if (path.Length == 0 || path.Contains('\0')) return null;
        return path;
    }
}

using System.Buffers;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Win32.SafeHandles;

namespace Vorthane.Engine;

/// <summary>
/// The persistent key-value store of ints, floats and strings, in one JSON file in the data
/// directory. Every change is written at once by an atomic replace, so a crash never leaves half a
/// file; a file that cannot be read is moved aside (never overwritten) and the game starts empty.
/// A key holds one kind of value; reading it as another kind gives the default.
/// <para>
/// Two copies of the game may share one data directory (a second window, a script beside a
/// player). A save therefore writes only what this copy changed: under a lock file it reads what is
/// on the disk now, lays this copy's changed and deleted keys over it and writes the result, so a
/// flag another copy earned meanwhile is kept, and this copy reads it from then on. Where both
/// changed one key, the later save wins.
/// </para>
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    /// <summary>
    /// The largest file read. The game's own preferences are a few kilobytes; anything near this is
    /// not ours, and writing it back whole on every change would cost the game its frame rate.
    /// </summary>
    public const long MaxFileBytes = 1 << 20;

    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, long Int, double Float, string? String);

    private static readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    /// <summary>This copy's changes not yet merged into the file: a key set (the entry) or deleted (null).</summary>
    private static readonly Dictionary<string, Entry?> changes = new(StringComparer.Ordinal);
    private static bool clearedAll;
    private static string? filePath;
    private static string? lockPath;
    private static bool readOnly;

    /// <summary>
    /// The file as this copy last read or wrote it (there or not, its length and write time). When
    /// it is still so at a save, no other copy has written it since, and what this copy holds, its
    /// changes included, is already the merge: the file need not be read again. A toy's record is
    /// saved every few seconds while it is played, and reading the file back each time was most of
    /// what a save cost.
    /// </summary>
    private static (bool Exists, long Length, DateTime Written)? synced;
    /// <summary>The file's details, read again in place at each look.</summary>
    private static FileInfo? fileInfo;
    private static string? fileInfoPath;

    // Kept from save to save, so a save makes no garbage of its own.
    private static readonly ArrayBufferWriter<byte> json = new(4096);
    private static Utf8JsonWriter? jsonWriter;
    private static readonly List<KeyValuePair<string, Entry>> sorted = [];

    public static string FilePath => filePath ?? System.IO.Path.Combine(DataDirectory.Path, FileName);

    /// <summary>Reads the file of the data directory; called by the host at start.</summary>
    public static void Load()
    {
        Reset();
        filePath = System.IO.Path.Combine(DataDirectory.Path, FileName);
        lockPath = filePath + ".lock";
        if (ReadFile(filePath) is { } read)
            foreach (var (key, entry) in read) entries[key] = entry;
        synced = LookAt(filePath);
    }

    /// <summary>Whether the file is there, and its length and write time, as the file system says now.</summary>
    private static (bool Exists, long Length, DateTime Written) LookAt(string path)
    {
        if (fileInfo is null || fileInfoPath != path) (fileInfo, fileInfoPath) = (new FileInfo(path), path);
        else fileInfo.Refresh();
        return fileInfo.Exists ? (true, fileInfo.Length, fileInfo.LastWriteTimeUtc) : (false, 0, default);
    }

    /// <summary>
    /// What the file holds now, or null when there is none or it could not be read (then it has
    /// been moved aside, or, failing that, this session stops writing so as not to overwrite it).
    /// Values out of their kind's range are left out, each with a warning.
    /// </summary>
    private static Dictionary<string, Entry>? ReadFile(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
                throw new InvalidDataException($"it is {length} bytes, more than the {MaxFileBytes} a preferences file may hold");
            var root = JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
            ReadSection(root, "ints", Kind.Int, read);
            ReadSection(root, "floats", Kind.Float, read);
            ReadSection(root, "strings", Kind.String, read);
            return read;
        }
        // ArgumentException: a key written twice in one section (a hand-edited file).
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException
                                      or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            MoveAside(path, e.Message);
            return null;
        }
    }

    private static void MoveAside(string path, string why)
    {
        var aside = $"{path}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}-{n}";
        try
        {
            File.Move(path, aside, overwrite: false);
            Log.Warning($"Preferences file could not be read ({why}); moved it to {aside} and started with empty preferences.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file could not be read ({why}) nor moved aside ({moveError.Message}); it is left as it is and nothing will be saved over it this session.");
            readOnly = true;
        }
    }

    /// <summary>
    /// A section that is not an object, or a value of the wrong JSON kind, makes the whole file
    /// unreadable: it is not a file this game wrote. A number of the right kind that does not fit
    /// what the game reads (an int past the int range, a float past the float range) costs only its
    /// own key.
    /// </summary>
    private static void ReadSection(JsonObject root, string name, Kind kind, Dictionary<string, Entry> into)
    {
        if (!root.TryGetPropertyValue(name, out var sectionNode)) return;
        if (sectionNode is not JsonObject section)
            throw new JsonException($"the \"{name}\" section is not an object");
        foreach (var (key, node) in section)
        {
            if (node is not JsonValue value)
                throw new JsonException($"\"{key}\" in \"{name}\" is not a single value");
            switch (kind)
            {
                case Kind.Int:
                    long number = value.GetValue<long>();
                    if (number is < int.MinValue or > int.MaxValue) { OutOfRange(name, key, value); continue; }
                    into[key] = new Entry(kind, number, 0, null);
                    break;
                case Kind.Float:
                    double real = value.GetValue<double>();
                    if (!double.IsFinite(real) || Math.Abs(real) > float.MaxValue) { OutOfRange(name, key, value); continue; }
                    into[key] = new Entry(kind, 0, real, null);
                    break;
                default:
                    into[key] = new Entry(kind, 0, 0, value.GetValue<string>());
                    break;
            }
        }
    }

    /// <summary>Keys already reported out of range this session: a save reads the file again and need not say so twice.</summary>
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    private static void OutOfRange(string section, string key, JsonValue value)
    {
        if (!reported.Add($"{section}/{key}/{value.ToJsonString()}")) return;
        Log.Warning($"Preference \"{key}\" in \"{section}\" holds {value.ToJsonString()}, out of the range it can have; it is read as unset.");
    }

    internal static void Reset()
    {
        entries.Clear();
        changes.Clear();
        reported.Clear();
        clearedAll = false;
        filePath = null;
        lockPath = null;
        readOnly = false;
        synced = null;
        fileInfo = null;
        fileInfoPath = null;
    }

    public static bool HasKey(string key) => entries.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String ?? "" : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public static void SetFloat(string key, float value)
    {
        // The file cannot hold NaN or an infinity; taking one would make every later save fail.
        if (!float.IsFinite(value))
        {
            Log.Error($"Preference \"{key}\" was not set: {value} cannot be stored; it keeps its old value.");
            return;
        }
        Set(key, new Entry(Kind.Float, 0, value, null));
    }
    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public static void DeleteKey(string key)
    {
        if (!entries.Remove(key)) return;
        changes[key] = null;
        Save();
    }

    public static void DeleteAll()
    {
        entries.Clear();
        changes.Clear();
        clearedAll = true;
        Save();
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var old) && old == entry) return;
        entries[key] = entry;
        changes[key] = entry;
        Save();
    }

    /// <summary>
    /// Merges this copy's changes into the file now. Changes already save themselves; this is for
    /// callers that want to be sure. It never throws: a save that fails is logged, and the changes
    /// are kept for the next one.
    /// </summary>
    public static void Save()
    {
        if (readOnly) return;
        try
        {
            var path = FilePath;
            using var fileLock = FileLock.Take(lockPath ?? path + ".lock");
            // After a clear, or while nobody else has written the file, the entries held here are
            // the file with this copy's changes laid over it: they are what gets written.
            if (clearedAll || (synced is { } was && LookAt(path) == was))
            {
                DataDirectory.WriteAllBytesAtomic(path, Serialize(entries));
            }
            else
            {
                var merged = ReadFile(path) ?? new(StringComparer.Ordinal);
                if (readOnly) return; // the file went bad under us and could not be moved: leave it
                foreach (var (key, change) in changes)
                {
                    if (change is { } entry) merged[key] = entry;
                    else merged.Remove(key);
                }
                DataDirectory.WriteAllBytesAtomic(path, Serialize(merged));
                // What another copy saved meanwhile is this copy's to read from now on.
                entries.Clear();
                foreach (var (key, entry) in merged) entries[key] = entry;
            }
            changes.Clear();
            clearedAll = false;
            synced = LookAt(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Preferences could not be written to {FilePath}: {e.Message}");
        }
    }

    /// <summary>
    /// The file's text: the three sections in turn, keys in ordinal order, indented; valid until the
    /// next save.
    /// </summary>
    private static ReadOnlySpan<byte> Serialize(Dictionary<string, Entry> all)
    {
        sorted.Clear();
        foreach (var pair in all) sorted.Add(pair);
        sorted.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        json.ResetWrittenCount();
        var writer = jsonWriter ??= new Utf8JsonWriter(json, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        writer.Reset(json);
        writer.WriteStartObject();
        WriteSection(writer, "ints", Kind.Int);
        WriteSection(writer, "floats", Kind.Float);
        WriteSection(writer, "strings", Kind.String);
        writer.WriteEndObject();
        writer.Flush();
        return json.WrittenSpan;
    }

    private static void WriteSection(Utf8JsonWriter writer, string name, Kind kind)
    {
        writer.WriteStartObject(name);
        foreach (var (key, e) in sorted)
        {
            if (e.Kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: writer.WriteNumber(key, e.Int); break;
                case Kind.Float: writer.WriteNumber(key, e.Float); break;
                default:
                    if (e.String is null) writer.WriteNull(key);
                    else writer.WriteString(key, e.String);
                    break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// An exclusive hold on a lock file beside the preferences, so that two copies' read-merge-write
    /// turns do not cross. The hold is the open file itself (the system lets only one process open it
    /// unshared), so a copy that dies lets go at once and no stale lock is left to clean up.
    /// </summary>
    private readonly struct FileLock(SafeFileHandle? handle) : IDisposable
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

        public static FileLock Take(string path)
        {
            long start = Stopwatch.GetTimestamp();
            while (true)
            {
                try { return new FileLock(File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)); }
                catch (IOException) when (Stopwatch.GetElapsedTime(start) < Patience) { Thread.Sleep(10); }
                catch (IOException e)
                {
                    // A copy that holds it this long is stuck; saving unguarded beats losing the change.
                    Log.Warning($"Preferences lock {path} is held by another copy ({e.Message}); saving without it.");
                    return new FileLock(null);
                }
            }
        }

        public void Dispose() => handle?.Dispose();
    }
}

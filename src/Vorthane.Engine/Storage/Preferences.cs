using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorthane.Engine;

/// <summary>
/// The persistent key-value store of ints, floats and strings, in one JSON file in the data
/// directory. Every change is written at once by an atomic replace, so a crash never leaves half a
/// file; a file that cannot be read is moved aside (never overwritten) and the game starts empty.
/// A key holds one kind of value; reading it as another kind gives the default.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, long Int, double Float, string? String);

    private static readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private static string? filePath;

    public static string FilePath => filePath ?? System.IO.Path.Combine(DataDirectory.Path, FileName);

    /// <summary>Reads the file of the data directory; called by the host at start.</summary>
    public static void Load()
    {
        entries.Clear();
        filePath = System.IO.Path.Combine(DataDirectory.Path, FileName);
        if (!File.Exists(filePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(filePath, Encoding.UTF8)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            ReadSection(root, "ints", Kind.Int);
            ReadSection(root, "floats", Kind.Float);
            ReadSection(root, "strings", Kind.String);
        }
        // ArgumentException: a key written twice in one section (a hand-edited file).
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            entries.Clear();
            var aside = $"{filePath}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(filePath, aside, overwrite: false);
                Log.Warning($"Preferences file could not be read ({e.Message}); moved it to {aside} and started with empty preferences.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Preferences file could not be read ({e.Message}) nor moved aside ({moveError.Message}); it is left as it is and nothing will be saved over it this session.");
                filePath = null;
                readOnly = true;
            }
        }
    }

    private static bool readOnly;

    private static void ReadSection(JsonObject root, string name, Kind kind)
    {
        if (root[name] is not JsonObject section) return;
        foreach (var (key, node) in section)
        {
            if (node is null) continue;
            entries[key] = kind switch
            {
                Kind.Int => new Entry(kind, node.GetValue<long>(), 0, null),
                Kind.Float => new Entry(kind, 0, node.GetValue<double>(), null),
                _ => new Entry(kind, 0, 0, node.GetValue<string>()),
            };
        }
    }

    internal static void Reset()
    {
        entries.Clear();
        filePath = null;
        readOnly = false;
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
        if (entries.Remove(key)) Save();
    }

    public static void DeleteAll()
    {
        entries.Clear();
        Save();
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var old) && old == entry) return;
        entries[key] = entry;
        Save();
    }

    /// <summary>Writes every entry now. Changes already save themselves; this is for callers that want to be sure.</summary>
    public static void Save()
    {
        if (readOnly) return;
        var root = new JsonObject();
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, e) in entries.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (e.Kind)
            {
                case Kind.Int: ints[key] = e.Int; break;
                case Kind.Float: floats[key] = e.Float; break;
                default: strings[key] = e.String; break;
            }
        }
        root["ints"] = ints;
        root["floats"] = floats;
        root["strings"] = strings;
        var bytes = Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        try { DataDirectory.WriteAllBytesAtomic(FilePath, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to {FilePath}: {e.Message}");
        }
    }
}

using System.Text.Json;
using System.Text.RegularExpressions;
using Vorthane.Engine;

namespace Vorthane.Services;

/// <summary>How the simulated ad network answers a load request.</summary>
public enum SimulatedAdLoad { Succeed, Fail, Offline }

/// <summary>
/// The build's settings: the ad network's ids and key, the analytics id, the players' group key, the
/// store channel and the simulated ad's timings. Defaults live here; a "settings.json" in the data
/// directory overrides any of them, and the command line's channel wins over both. The ids and keys
/// are never written to the log (a bad value is reported by its setting's name only).
/// </summary>
public sealed partial record ToyboxSettings
{
    public const string FileName = "settings.json";

    public string AdAppId { get; init; } = "a5f1c2e3b4d6e7";
    public string AdAppKey { get; init; } = "3c9e1f7a5b2d48e6906f1a3c7b5d2e84";
    public string RewardVideoPlacementId { get; init; } = "b60e4d1f9a27c3";
    public string AnalyticsAppId { get; init; } = "7E2B9C4A1D6F30858B4E2A9C7D1F6B03";
    public string GroupKey { get; init; } = "Vk3pQ8mZr2Tn6wXa";
    /// <summary>The store channel id; "YYB" by default, one of the stores that shows the notice on a fresh install.</summary>
    public string Channel { get; init; } = "YYB";
    /// <summary>Seconds the simulated network takes to answer a load request.</summary>
    public float AdLoadSeconds { get; init; } = 0.8f;
    /// <summary>Seconds of the simulated video before the reward is earned.</summary>
    public float AdVideoSeconds { get; init; } = 5f;
    public SimulatedAdLoad AdLoad { get; init; } = SimulatedAdLoad.Succeed;

    public static ToyboxSettings Defaults { get; } = new();

    private static ToyboxSettings? cached;
    private static string? cachedFor;

    /// <summary>The settings of the open data directory, read once per directory, with the command line's channel applied.</summary>
    public static ToyboxSettings Current
    {
        get
        {
            var dir = DataDirectory.Path;
            if (cached is null || cachedFor != dir)
            {
                cached = Read(Path.Combine(dir, FileName));
                cachedFor = dir;
            }
            return ToyboxGame.ChannelOverride is { Length: > 0 } channel ? cached with { Channel = channel } : cached;
        }
    }

    /// <summary>Forgets what was read, so the next <see cref="Current"/> reads the file again.</summary>
    public static void Reload()
    {
        cached = null;
        cachedFor = null;
    }

    /// <summary>The defaults with every valid value of the file laid over them; a missing file is no error.</summary>
    public static ToyboxSettings Read(string path)
    {
        var settings = Defaults;
        if (!File.Exists(path)) return settings;
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            root = doc.RootElement.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} could not be read ({e.Message}); using the built-in settings.");
            return settings;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"{FileName} does not hold an object; using the built-in settings.");
            return settings;
        }

        foreach (var property in root.EnumerateObject())
        {
            var v = property.Value;
            settings = property.Name switch
            {
                "adAppId" => Text(v, property.Name, LowerHex14(), s => settings with { AdAppId = s }) ?? settings,
                "adAppKey" => Text(v, property.Name, LowerHex32(), s => settings with { AdAppKey = s }) ?? settings,
                "rewardVideoPlacementId" => Text(v, property.Name, LowerHex14(), s => settings with { RewardVideoPlacementId = s }) ?? settings,
                "analyticsAppId" => Text(v, property.Name, UpperHex32(), s => settings with { AnalyticsAppId = s }) ?? settings,
                "groupKey" => Text(v, property.Name, Alphanumeric16(), s => settings with { GroupKey = s }) ?? settings,
                "channel" => Text(v, property.Name, ChannelId(), s => settings with { Channel = s }) ?? settings,
                "adLoadSeconds" => Seconds(v, property.Name, s => settings with { AdLoadSeconds = s }) ?? settings,
                "adVideoSeconds" => Seconds(v, property.Name, s => settings with { AdVideoSeconds = s }) ?? settings,
                "adLoad" => LoadMode(v, s => settings with { AdLoad = s }) ?? settings,
                _ => Unknown(property.Name, settings),
            };
        }
        return settings;
    }

    private static ToyboxSettings Unknown(string name, ToyboxSettings settings)
    {
        Log.Warning($"{FileName}: unknown setting \"{name}\" ignored.");
        return settings;
    }

    private static ToyboxSettings? Text(JsonElement v, string name, Regex format, Func<string, ToyboxSettings> apply)
    {
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s && format.IsMatch(s)) return apply(s);
        // The value may be a key: name the setting, never echo what it holds.
        Log.Warning($"{FileName}: \"{name}\" is not in the expected form; the built-in value is used.");
        return null;
    }

    private static ToyboxSettings? Seconds(JsonElement v, string name, Func<float, ToyboxSettings> apply)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var s) && float.IsFinite(s) && s is >= 0 and <= 600) return apply(s);
        Log.Warning($"{FileName}: \"{name}\" must be a number of seconds from 0 to 600; the built-in value is used.");
        return null;
    }

    private static ToyboxSettings? LoadMode(JsonElement v, Func<SimulatedAdLoad, ToyboxSettings> apply)
    {
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<SimulatedAdLoad>(v.GetString(), ignoreCase: true, out var mode) && Enum.IsDefined(mode))
            return apply(mode);
        Log.Warning($"{FileName}: \"adLoad\" must be \"succeed\", \"fail\" or \"offline\"; the built-in value is used.");
        return null;
    }

    [GeneratedRegex("^[0-9a-f]{14}$")] private static partial Regex LowerHex14();
    [GeneratedRegex("^[0-9a-f]{32}$")] private static partial Regex LowerHex32();
    [GeneratedRegex("^[0-9A-F]{32}$")] private static partial Regex UpperHex32();
    [GeneratedRegex("^[0-9A-Za-z]{16}$")] private static partial Regex Alphanumeric16();
    [GeneratedRegex("^[0-9A-Za-z_]{1,32}$")] private static partial Regex ChannelId();

    /// <summary>Keeps the keys out of any accidental print of the record.</summary>
    private bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append($"Channel = {Channel}, AdLoadSeconds = {AdLoadSeconds}, AdVideoSeconds = {AdVideoSeconds}, AdLoad = {AdLoad}");
        return true;
    }
}

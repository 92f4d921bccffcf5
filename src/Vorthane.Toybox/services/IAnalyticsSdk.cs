using System.Text.Encodings.Web;
using System.Text.Json;
using Vorthane.Engine;

namespace Vorthane.Services;

/// <summary>The analytics SDK as the game uses it: a session per main scene and custom events. Nothing is read back.</summary>
public interface IAnalyticsSdk
{
    void StartSession(string appId, string channel);
    void StopSession();
    void TrackEvent(string eventId);
}

/// <summary>
/// The desktop's analytics: one JSON line per session start, stop and event appended to
/// "analytics.jsonl" in the data directory, and nothing sent anywhere. The app id is not written:
/// the file is for the player's and the developer's eyes and needs no key to be read.
/// </summary>
public sealed class LocalAnalyticsSdk : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    public static string FilePath => Path.Combine(DataDirectory.Path, FileName);

    // The file is read by people in a text editor, never put into a web page: keep the Chinese readable.
    private static readonly JsonSerializerOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public void StartSession(string appId, string channel) => Append(new Dictionary<string, string>
    {
        ["type"] = "start",
        ["channel"] = channel ?? "",
    });

    public void StopSession() => Append(new Dictionary<string, string> { ["type"] = "stop" });

    public void TrackEvent(string eventId) => Append(new Dictionary<string, string>
    {
        ["type"] = "event",
        ["id"] = eventId ?? "",
    });

    private static void Append(Dictionary<string, string> fields)
    {
        var line = new Dictionary<string, string> { ["time"] = GameClock.Provider.GetUtcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture) };
        foreach (var (k, v) in fields) line[k] = v;
        try
        {
            File.AppendAllText(FilePath, JsonSerializer.Serialize(line, LineOptions) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics line not written to {FileName}: {e.Message}");
        }
    }
}

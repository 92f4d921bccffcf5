using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.Data;

/// <summary>
/// JSON text to objects and back. An object's public fields and properties become members under
/// their own names; lists become arrays; members absent from the text keep their defaults.
/// Non-ASCII text is written as it is (not as \u escapes), so a save file stays readable.
/// </summary>
public static class JsonTool
{
    public const string ResourceFolder = "Json/";

    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The name a data type goes by in file and resource names: its full name, namespace included.</summary>
    public static string TypeName<T>() => typeof(T).ToString();

    public static string ToJson(object? data) =>
        data is null ? "null" : JsonSerializer.Serialize(data, data.GetType(), options);

    /// <summary>The T that the text describes; on text that is not JSON of a T, an error line and the default.</summary>
    public static T? InitJsonData<T>(string json) => TryInitJsonData<T>(json, out var data) ? data : default;

    /// <summary>The list of T that a JSON array describes; on anything else, an error line and an empty list.</summary>
    public static List<T> InitJsonDataList<T>(string json) =>
        TryInitJsonData<List<T>>(json, out var list) ? list : [];

    public static T? InitJsonDataFromResources<T>()
    {
        var text = LoadResource<T>();
        if (text is null) return default;
        DebugTool.DebugCommon("Data" + text);
        return InitJsonData<T>(text);
    }

    public static List<T> InitJsonDataListFromResources<T>()
    {
        var text = LoadResource<T>();
        if (text is null) return [];
        DebugTool.DebugCommon(TypeName<T>() + text);
        return InitJsonDataList<T>(text);
    }

    private static string? LoadResource<T>()
    {
        var name = TypeName<T>();
        Log.Warning($"data type:{name}");
        var path = ResourceFolder + name;
        var asset = Resources.LoadText(path);
        if (asset is null) Log.Error($"JSON resource \"{path}\" not found; {name} gets no data from it.");
        return asset?.Text;
    }

    /// <summary>
    /// Reads a T, telling failure apart from a default value: text that is not JSON, JSON that does
    /// not fit T, and a JSON null all fail with an error line naming the type.
    /// </summary>
    internal static bool TryInitJsonData<T>(string json, [MaybeNullWhen(false)] out T data)
    {
        data = default;
        if (json is null)
        {
            Log.Error($"No JSON text to read a {TypeName<T>()} from.");
            return false;
        }
        try
        {
            var read = JsonSerializer.Deserialize<T>(json, options);
            if (read is null)
            {
                Log.Error($"The JSON text holds null, not a {TypeName<T>()}.");
                return false;
            }
            data = read;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"The JSON text is not a {TypeName<T>()}: {e.Message}");
            return false;
        }
    }
}

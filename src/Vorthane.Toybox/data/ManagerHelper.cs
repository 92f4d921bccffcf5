using Vorthane.Tool;

namespace Vorthane.Data;

/// <summary>Hands out one table manager per manager type, made on first request and kept for the whole run.</summary>
public static class ManagerHelper
{
    private static Dictionary<string, BaseManager>? managerDict;

    /// <summary>A new host makes its managers again, from its own tables.</summary>
    internal static void Forget() => managerDict = null;

    public static T GetManager<T>() where T : BaseManager, new()
    {
        var key = typeof(T).ToString();
        DebugTool.DebugCommon("key", key);
        managerDict ??= new Dictionary<string, BaseManager>(StringComparer.Ordinal);
        if (managerDict.TryGetValue(key, out var manager)) return (T)manager;
        var made = new T();
        managerDict[key] = made;
        return made;
    }
}

namespace Vorthane.Engine;

/// <summary>
/// The catalogue of scenes by name and the one open scene. A load asked for during a frame happens
/// at the end of that frame, so no step ever runs half in one scene and half in the next.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> catalogue = new(StringComparer.Ordinal);
    private static Scene? building;
    private static string? pending;

    public static Scene? ActiveScene { get; private set; }

    /// <summary>Raised after every creation step of a newly loaded scene has run.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Where a new root object goes: the scene being built, else the open scene.</summary>
    internal static Scene? ConstructionScene => building ?? ActiveScene;

    public static string? PendingLoad => pending;

    public static IEnumerable<string> SceneNames => catalogue.Keys;

    public static void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        catalogue[name] = build;
    }

    public static bool Has(string name) => name is not null && catalogue.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to replace the open scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!Has(name))
        {
            Log.Error($"No scene named \"{name}\"; staying in \"{ActiveScene?.Name}\".");
            return;
        }
        pending = name;
    }

    /// <summary>Performs a pending load; the host calls this at the very end of a frame.</summary>
    internal static void CommitPendingLoad()
    {
        if (pending is null) return;
        var name = pending;
        pending = null;
        LoadNow(name);
    }

    /// <summary>Unloads the open scene and builds <paramref name="name"/> at once.</summary>
    internal static bool LoadNow(string name)
    {
        if (!catalogue.TryGetValue(name, out var build))
        {
            Log.Error($"No scene named \"{name}\"; staying in \"{ActiveScene?.Name}\".");
            return false;
        }
        ActiveScene?.Unload();
        var scene = new Scene(name);
        ActiveScene = scene;
        building = scene;
        try { build(scene); }
        catch (Exception e) { Log.Error($"Building scene \"{name}\" failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        finally { building = null; }
        scene.FinishBuild();
        var handlers = SceneLoaded;
        if (handlers is not null)
            foreach (var h in handlers.GetInvocationList())
            {
                try { ((Action<Scene>)h)(scene); }
                catch (Exception e) { Log.Error($"A scene-loaded handler failed: {e.GetType().Name}: {e.Message}"); }
            }
        return true;
    }

    /// <summary>Forgets the open scene, the listeners and the pending load; the catalogue stays.</summary>
    internal static void Reset()
    {
        ActiveScene?.Unload();
        ActiveScene = null;
        building = null;
        pending = null;
        SceneLoaded = null;
    }

    internal static void ClearCatalogue() => catalogue.Clear();
}

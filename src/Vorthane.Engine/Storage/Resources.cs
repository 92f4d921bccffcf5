namespace Vorthane.Engine;

/// <summary>A text file of the game's resources (JSON, XML tables).</summary>
[SharedAsset]
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
    public override string ToString() => Text;
}

/// <summary>
/// Resolves a resource path ("UI/OptionPanel", "Sprites/Tumblings/3", "Json/levels") to a template,
/// a sprite or a text asset. Templates and sprites are registered by the game's code and made on
/// first use; templates are prototype hierarchies outside any scene, copied and never updated.
/// Text assets are files under the resources folder, any extension.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<SceneObject>> templateBuilders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<Sprite>> spriteBuilders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, TextAsset> registeredTexts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, TextAsset> texts = new(StringComparer.Ordinal); // read from files

    /// <summary>The folder that holds text resources; by default "Resources" beside the program.</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    public static void RegisterTemplate(string path, Func<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        templateBuilders[path] = build;
        templates.Remove(path);
    }

    public static void RegisterSprite(string path, Func<Sprite> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        spriteBuilders[path] = build;
        sprites.Remove(path);
    }

    public static void RegisterSprite(string path, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        RegisterSprite(path, () => sprite);
    }

    /// <summary>Registers a text asset held in memory (tests, generated tables).</summary>
    public static void RegisterText(string path, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        registeredTexts[path] = new TextAsset(Path.GetFileName(path), text ?? "");
    }

    public static bool HasTemplate(string path) => templateBuilders.ContainsKey(path);
    public static IEnumerable<string> TemplatePaths => templateBuilders.Keys;
    public static IEnumerable<string> SpritePaths => spriteBuilders.Keys;

    /// <summary>The template at <paramref name="path"/>, built the first time; null when there is none.</summary>
    public static SceneObject? LoadTemplate(string path)
    {
        if (path is null) return null;
        if (templates.TryGetValue(path, out var t) && !t.IsDestroyed) return t;
        if (!templateBuilders.TryGetValue(path, out var build)) return null;
        using (SceneObject.DetachedScope())
        {
            t = build();
        }
        if (!t.IsTemplate) throw new InvalidOperationException($"template \"{path}\" was built inside a scene");
        templates[path] = t;
        return t;
    }

    public static Sprite? LoadSprite(string path)
    {
        if (path is null) return null;
        if (sprites.TryGetValue(path, out var s)) return s;
        if (!spriteBuilders.TryGetValue(path, out var build)) return null;
        s = build();
        sprites[path] = s;
        return s;
    }

    /// <summary>A text resource: registered in memory, or a file "path.*" under the resources folder.</summary>
    public static TextAsset? LoadText(string path)
    {
        if (path is null) return null;
        if (registeredTexts.TryGetValue(path, out var registered)) return registered;
        if (texts.TryGetValue(path, out var cached)) return cached;
        var file = FindFile(path);
        if (file is null) return null;
        var asset = new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file, System.Text.Encoding.UTF8));
        texts[path] = asset;
        return asset;
    }

    private static string? FindFile(string path)
    {
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        var full = Path.Combine(Folder, path.Replace('\\', '/'));
        if (File.Exists(full)) return full;
        var dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir)) return null;
        var stem = Path.GetFileName(full);
        // Only one extension may follow the stem: "Json/Game.Level" must not pick up "Game.Level.Boss.json",
        // which names another resource (resource names of data types carry dots of their namespace).
        return Directory.EnumerateFiles(dir, stem + ".*")
            .Where(f => string.Equals(Path.GetFileNameWithoutExtension(f), stem, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }

    /// <summary>Generic load in the style of the game's code: a template, a sprite or a text asset by type.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(SceneObject)) return LoadTemplate(path) as T;
        if (typeof(T) == typeof(Sprite)) return LoadSprite(path) as T;
        if (typeof(T) == typeof(TextAsset)) return LoadText(path) as T;
        if (typeof(Behaviour).IsAssignableFrom(typeof(T))) return LoadTemplate(path)?.GetBehaviour<T>();
        return null;
    }

    /// <summary>
    /// Drops built templates and texts read from files (they are made again on next use), so a new
    /// host starts from the registrations. Sprites stay: they are read-only pictures.
    /// </summary>
    internal static void ClearCaches()
    {
        templates.Clear();
        texts.Clear();
    }
}

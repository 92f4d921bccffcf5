namespace Vorthane.Engine;

/// <summary>
/// How a mesh is painted: named colour properties, of which "_Color" is the main colour. A material
/// is an asset: renderers that hold the same one share every change made to it, and copies of a
/// template keep pointing at it. <see cref="MeshRenderer.Material"/> gives a renderer its own copy.
/// </summary>
public sealed class Material
{
    public const string MainColorProperty = "_Color";
    /// <summary>The colour of the light's highlight on the surface; without it a surface has no sheen.</summary>
    public const string SpecularColorProperty = "_SpecColor";
    /// <summary>How tight the highlight is: 0 a broad glow, 1 a small glint.</summary>
    public const string ShininessProperty = "_Shininess";
    /// <summary>How far the light wraps round a surface into its shade, 0..1: soft, waxy things let light in.</summary>
    public const string WrapProperty = "_Wrap";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Material(string name = "Material", Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        colors[MainColorProperty] = color ?? Color.White;
    }

    /// <summary>A copy with the same properties, for a renderer that wants its own.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name + " (Instance)";
        foreach (var (key, value) in source.colors) colors[key] = value;
        foreach (var (key, value) in source.floats) floats[key] = value;
    }

    public string Name { get; set; }

    /// <summary>Bumped on every change, so a renderer can tell when to refresh what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour, the "_Color" property.</summary>
    public Color Color
    {
        get => GetColor(MainColorProperty);
        set => SetColor(MainColorProperty, value);
    }

    public bool HasProperty(string name) => colors.ContainsKey(name) || floats.ContainsKey(name);

    /// <summary>A number property, or <paramref name="fallback"/> when it was never set.</summary>
    public float GetFloat(string name, float fallback = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return floats.TryGetValue(name, out var f) ? f : fallback;
    }

    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a material's number must be finite");
        floats[name] = value;
        Version++;
    }

    /// <summary>A colour property, or <paramref name="fallback"/> when it was never set (no warning).</summary>
    public Color GetColorOr(string name, Color fallback)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return colors.TryGetValue(name, out var c) ? c : fallback;
    }

    /// <summary>A colour property; one never set reads as black, with a warning, as shaders read an unset value.</summary>
    public Color GetColor(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (colors.TryGetValue(name, out var c)) return c;
        Log.Warning($"material '{Name}' has no colour property '{name}'");
        return Color.Black;
    }

    public void SetColor(string name, Color value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        colors[name] = value;
        Version++;
    }

    public override string ToString() => $"Material({Name})";
}

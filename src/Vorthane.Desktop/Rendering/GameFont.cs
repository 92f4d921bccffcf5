using SkiaSharp;

namespace Vorthane.Desktop.Rendering;

/// <summary>
/// The one font the game draws with: a subset of WenQuanYi Micro Hei shipped beside the executable
/// (fonts/game-font.ttf, made by fonts/make-font.py). Every font name a label asks for, "Arial"
/// included, comes here: the desktop has no fonts of its own to promise.
/// </summary>
public static class GameFont
{
    public const string FileName = "game-font.ttf";

    private static SKTypeface? typeface;

    public static string FilePath => Path.Combine(AppContext.BaseDirectory, "fonts", FileName);

    public static SKTypeface Typeface => typeface ??= Load();

    private static SKTypeface Load()
    {
        var loaded = File.Exists(FilePath) ? SKTypeface.FromFile(FilePath) : null;
        if (loaded is not null) return loaded;
        Vorthane.Engine.Log.Error($"the game font {FilePath} is missing; text falls back to the system's default font");
        return SKTypeface.Default;
    }
}

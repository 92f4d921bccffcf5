using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vorthane.Engine;

namespace Vorthane.Desktop.Input;

public enum InputEventKind { PointerDown, PointerMove, PointerUp, PointerCancel, KeyDown, KeyUp, Tilt, Scroll }

/// <summary>
/// One thing the player did, in the frame it reached the game. Positions are in units of the
/// 1080 × 1920 reference canvas (origin bottom left, y up), so a recording plays back the same in a
/// window of another size. A tilt carries the accelerometer's x and y in g; a scroll its wheel turn
/// in <see cref="X"/>. Keys are named as <see cref="InputEvent.Back"/>: only the ones the game reads
/// reach it, the others are the window's own (full screen) or become tilt.
/// </summary>
public readonly record struct InputEvent(int Frame, InputEventKind Kind, float X = 0, float Y = 0, string? Key = null)
{
    public const string Back = "Escape";

    public static InputEvent Down(int frame, Vector2 reference) => new(frame, InputEventKind.PointerDown, reference.X, reference.Y);
    public static InputEvent Move(int frame, Vector2 reference) => new(frame, InputEventKind.PointerMove, reference.X, reference.Y);
    public static InputEvent Up(int frame, Vector2 reference) => new(frame, InputEventKind.PointerUp, reference.X, reference.Y);

    public Vector2 Position => new(X, Y);
}

/// <summary>
/// The replay file: JSON lines, one event each, for example
/// <c>{"frame":30,"type":"pointerDown","x":292.2,"y":1628.4}</c>,
/// <c>{"frame":80,"type":"keyDown","key":"Escape"}</c> or <c>{"frame":90,"type":"tilt","x":0.5,"y":0}</c>.
/// Blank lines and lines starting with '#' are skipped, so a hand-written replay can carry notes.
/// </summary>
public static class InputEventFile
{
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    private sealed class Line
    {
        public int Frame { get; set; }
        public InputEventKind Type { get; set; }
        public float? X { get; set; }
        public float? Y { get; set; }
        public string? Key { get; set; }
    }

    public static string Format(InputEvent e)
    {
        bool positioned = e.Kind is not (InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.PointerCancel);
        var line = new Line
        {
            Frame = e.Frame,
            Type = e.Kind,
            X = positioned ? MathF.Round(e.X, 3) : null,
            Y = positioned && e.Kind != InputEventKind.Scroll ? MathF.Round(e.Y, 3) : null,
            Key = e.Key,
        };
        return JsonSerializer.Serialize(line, Json);
    }

    /// <summary>Reads a replay; a line that cannot be read is an error naming the file and line.</summary>
    public static List<InputEvent> Read(string path)
    {
        var events = new List<InputEvent>();
        int number = 0;
        foreach (var raw in File.ReadLines(path))
        {
            number++;
            var text = raw.Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            Line? line;
            try { line = JsonSerializer.Deserialize<Line>(text, Json); }
            catch (JsonException ex) { throw new FormatException($"{path}:{number}: not an input event ({ex.Message})", ex); }
            if (line is null || line.Frame < 0)
                throw new FormatException($"{path}:{number}: an input event needs a frame of 0 or more");
            if (line.Type is InputEventKind.KeyDown or InputEventKind.KeyUp && string.IsNullOrEmpty(line.Key))
                throw new FormatException($"{path}:{number}: a key event needs a key");
            events.Add(new InputEvent(line.Frame, line.Type, line.X ?? 0, line.Y ?? 0, line.Key));
        }
        // Stable: events of one frame keep the order they were written in (a press before its release).
        return [.. events.OrderBy(e => e.Frame)];
    }

    public static string Describe(InputEvent e) => string.Create(CultureInfo.InvariantCulture, $"{e.Frame}:{e.Kind}");
}

/// <summary>Converts between window pixels (y up, as the engine has them) and reference canvas units: the engine's one mapping.</summary>
public static class ReferenceSpace
{
    public static float Scale => ReferenceCanvas.Scale;

    public static Vector2 ToScreen(Vector2 reference) => ReferenceCanvas.ToScreen(reference);

    public static Vector2 FromScreen(Vector2 screen) => ReferenceCanvas.FromScreen(screen);
}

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
/// reach it (Escape, Enter and the four arrows, which a gamepad's B, A, d-pad and stick give too);
/// the others are the window's own (full screen) or become tilt.
/// </summary>
public readonly record struct InputEvent(int Frame, InputEventKind Kind, float X = 0, float Y = 0, string? Key = null)
{
    public const string Back = "Escape";
    public const string Submit = "Enter";
    public const string ArrowLeft = "ArrowLeft";
    public const string ArrowRight = "ArrowRight";
    public const string ArrowUp = "ArrowUp";
    public const string ArrowDown = "ArrowDown";

    /// <summary>The navigation step a key stands for (y up), or zero.</summary>
    public static Vector2 StepOf(string? key) => key switch
    {
        ArrowLeft => new Vector2(-1, 0),
        ArrowRight => new Vector2(1, 0),
        ArrowUp => new Vector2(0, 1),
        ArrowDown => new Vector2(0, -1),
        _ => Vector2.Zero,
    };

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
        public double? X { get; set; }
        public double? Y { get; set; }
        public string? Key { get; set; }
    }

    public static string Format(InputEvent e)
    {
        bool positioned = e.Kind is not (InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.PointerCancel);
        var line = new Line
        {
            Frame = e.Frame,
            Type = e.Kind,
            X = positioned ? Short(e.X) : null,
            Y = positioned && e.Kind != InputEventKind.Scroll ? Short(e.Y) : null,
            Key = e.Key,
        };
        return JsonSerializer.Serialize(line, Json);
    }

    /// <summary>A float to three decimals as the double that prints the same ("271.2", not "271.20001220703125").</summary>
    private static double Short(float value) =>
        double.Parse(MathF.Round(value, 3).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>The longest line read; an event takes under a hundred characters.</summary>
    public const int MaxLineChars = 1024;

    /// <summary>The most events read: hours of busy play. A file past it (or an endless one, /dev/zero) is not a recording.</summary>
    public const int MaxEvents = 1_000_000;

    /// <summary>How far from the canvas a pointer may be recorded: a finger dragged off the window still counts, fifty canvases away does not.</summary>
    public const double MaxPosition = 100_000;

    /// <summary>The strongest tilt read, in g: what a phone's accelerometer can report at most.</summary>
    public const double MaxTilt = 16;

    /// <summary>The largest wheel turn of one event.</summary>
    public const double MaxScroll = 1_000;

    /// <summary>
    /// Reads a replay; a line that cannot be read, is too long, or carries a value that is not a
    /// finite number within its kind's range is an error naming the file and line.
    /// </summary>
    public static List<InputEvent> Read(string path)
    {
        var events = new List<InputEvent>();
        using var reader = new StreamReader(path, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true, new FileStreamOptions { Access = FileAccess.Read, Share = FileShare.ReadWrite });
        var buffer = new System.Text.StringBuilder();
        int number = 0;
        while (ReadLine(reader, buffer) is { } raw)
        {
            number++;
            if (raw.Length > MaxLineChars)
                throw new FormatException($"{path}:{number}: the line is longer than {MaxLineChars} characters; an input event is one short JSON object");
            var text = raw.Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            if (events.Count == MaxEvents)
                throw new FormatException($"{path}:{number}: more than {MaxEvents} input events; that is no recording of a session");
            Line? line;
            try { line = JsonSerializer.Deserialize<Line>(text, Json); }
            catch (JsonException ex) { throw new FormatException($"{path}:{number}: not an input event ({ex.Message})", ex); }
            if (line is null || line.Frame < 0)
                throw new FormatException($"{path}:{number}: an input event needs a frame of 0 or more");
            if (line.Type is InputEventKind.KeyDown or InputEventKind.KeyUp && string.IsNullOrEmpty(line.Key))
                throw new FormatException($"{path}:{number}: a key event needs a key");
            double limit = line.Type switch
            {
                InputEventKind.Tilt => MaxTilt,
                InputEventKind.Scroll => MaxScroll,
                _ => MaxPosition,
            };
            Check(path, number, line.Type, "x", line.X, limit);
            Check(path, number, line.Type, "y", line.Y, limit);
            events.Add(new InputEvent(line.Frame, line.Type, (float)(line.X ?? 0), (float)(line.Y ?? 0), line.Key));
        }
        // Stable: events of one frame keep the order they were written in (a press before its release).
        return [.. events.OrderBy(e => e.Frame)];
    }

    private static void Check(string path, int number, InputEventKind kind, string name, double? value, double limit)
    {
        if (value is not { } v || (double.IsFinite(v) && Math.Abs(v) <= limit)) return;
        throw new FormatException(string.Create(CultureInfo.InvariantCulture,
            $"{path}:{number}: {name} of {v} is out of range for {kind} (at most {limit} either way)"));
    }

    /// <summary>
    /// The next line, without its end, or null at the end of the file. A line is read only up to
    /// one character past the limit, so an endless line costs that much and no more.
    /// </summary>
    private static string? ReadLine(StreamReader reader, System.Text.StringBuilder buffer)
    {
        buffer.Clear();
        int c;
        while ((c = reader.Read()) >= 0)
        {
            if (c == '\n') return buffer.ToString();
            if (buffer.Length <= MaxLineChars) buffer.Append((char)c);
            else return buffer.ToString(); // too long: the caller refuses it without reading on
        }
        return buffer.Length > 0 ? buffer.ToString() : null;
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

using System.Globalization;
using System.Numerics;
using System.Text;
using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Toys.Common;

/// <summary>How a record grows: a running total (bubbles popped) or the best single result (fastest spin).</summary>
public enum RecordKind { Total, Best }

/// <summary>
/// The player's record in one toy, kept across sessions under its own preference key and shown in
/// the toy by a line of text. Changes are held in memory and written at most every five seconds and
/// when the toy closes, because some toys count many times a frame (a finger sliding over bubble
/// wrap) and every write replaces the whole preferences file; a crash loses a few seconds of counting.
/// </summary>
public sealed class ToyRecord : Behaviour
{
    /// <summary>The longest a change waits in memory before it is written.</summary>
    public const float SaveInterval = 5f;

    /// <summary>The preference key; set by the scene.</summary>
    public string key = "";
    public RecordKind kind;
    /// <summary>The line shown, with {0} where the number goes.</summary>
    public string format = "{0}";
    public Text? label;

    [NonSerialized] private int value;
    [NonSerialized] private bool loaded;
    [NonSerialized] private bool dirty;
    [NonSerialized] private float sinceSave;
    [NonSerialized] private int shown = -1;
    /// <summary>The line's format, parsed once: the number goes in without being boxed.</summary>
    [NonSerialized] private CompositeFormat? parsed;
    [NonSerialized] private string? parsedFrom;

    /// <summary>The record as it stands, including what is not yet written.</summary>
    public int Value
    {
        get
        {
            Load();
            return value;
        }
    }

    /// <summary>Adds to a running total.</summary>
    public void Add(int amount = 1)
    {
        if (amount <= 0) return;
        Load();
        // A total this large means years of popping; it stays at the top instead of wrapping negative.
        value = (int)Math.Min(int.MaxValue, (long)value + amount);
        dirty = true;
    }

    /// <summary>Keeps <paramref name="result"/> if it beats the best so far; true when it did.</summary>
    public bool Offer(int result)
    {
        Load();
        if (result <= value) return false;
        value = result;
        dirty = true;
        return true;
    }

    /// <summary>Writes a pending change now.</summary>
    public void Save()
    {
        sinceSave = 0;
        if (!dirty || key.Length == 0) return;
        dirty = false;
        Preferences.SetInt(key, value);
    }

    private void Load()
    {
        if (loaded) return;
        loaded = true;
        if (key.Length == 0) { Log.Warning($"{Name}: a record without a key is not kept"); return; }
        // A hand-edited or damaged file could hold a negative count; a record never goes below nothing.
        value = Math.Max(0, Preferences.GetInt(key));
    }

    protected override void OnCreate() => Load();

    protected override void OnFrame()
    {
        sinceSave += Time.UnscaledDeltaTime;
        if (dirty && sinceSave >= SaveInterval) Save();
        if (label.Exists() && value != shown)
        {
            shown = value;
            if (parsed is null || !ReferenceEquals(parsedFrom, format)) (parsed, parsedFrom) = (CompositeFormat.Parse(format), format);
            label.text = string.Format(CultureInfo.InvariantCulture, parsed, value);
        }
    }

    protected override void OnDestroy() => Save();

    /// <summary>
    /// Adds a record and its line of text to <paramref name="canvas"/>, anchored at <paramref name="anchor"/>
    /// and placed <paramref name="position"/> from it, in canvas units.
    /// </summary>
    public static ToyRecord Add(Transform canvas, string key, RecordKind kind, string format, Vector2 anchor, Vector2 position, Color colour, int fontSize = 36)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentException.ThrowIfNullOrEmpty(key);
        var text = UiParts.Label("Record", canvas, anchor, position, new Vector2(700, fontSize * 1.6f),
            string.Format(CultureInfo.InvariantCulture, format, 0), fontSize, colour, pivot: UiParts.Centre);
        var record = text.SceneObject.AddBehaviour<ToyRecord>();
        record.key = key;
        record.kind = kind;
        record.format = format;
        record.label = text;
        return record;
    }
}

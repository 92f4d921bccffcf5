namespace Vorthane.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>A text label in its rectangle. It only shows text; what it says is up to its owner.</summary>
public sealed class Text : Graphic
{
    public const string DefaultFont = "Arial";

    public string text = "";
    public string font = DefaultFont;
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public float lineSpacing = 1f;
    /// <summary>
    /// Shrinks or grows the font between the two sizes so the text fits its rectangle, on the sides
    /// that wrap or truncate; a side that overflows has room for anything, so with both overflows on
    /// the text shows at the largest size.
    /// </summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    /// <summary>Whether rich-text tags such as &lt;color&gt; are read as markup.</summary>
    public bool supportRichText = true;

    public Text() => raycastTarget = false;
}

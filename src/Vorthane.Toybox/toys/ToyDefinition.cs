using SkiaSharp;
using Vorthane.Engine;
using Vorthane.Shell;

namespace Vorthane.Toys;

/// <summary>
/// Everything the rest of the game knows of one toy: the scene it lives in, where its card sits on
/// the menu, the icon on that card, how its scene is built and, for a toy the player unlocks for the
/// day with a video, its row of the menu's catalogue. The menu, the catalogue, the icons and the
/// scene registry are all read from these, so a toy is complete once its folder declares one.
/// </summary>
/// <param name="SceneName">The scene's name, which is also the card's label and the name a load asks for.</param>
/// <param name="MenuPlace">Where the card sits on the menu, counted from the top left; no two toys share one.</param>
/// <param name="Icon">The picture on the card.</param>
/// <param name="Build">Builds the scene's content into the freshly made scene.</param>
public sealed record ToyDefinition(string SceneName, int MenuPlace, ToyIcon Icon, Action<Scene> Build)
{
    /// <summary>
    /// The rectangle of world the toy must show whole, walls and play area included, in world
    /// units (x and y of the camera's picture, see <see cref="Camera.fitWorld"/>). The camera fits it
    /// below the in-game bar at every window shape; what lies outside it is only seen, never needed.
    /// </summary>
    public required Rect World { get; init; }

    /// <summary>The toy's row of the menu's catalogue; none for a toy that opens without a video.</summary>
    public CatalogueRow? Row { get; init; }

    /// <summary>
    /// Makes every sound the toy plays (its scene builder calls it too). The sounds are pure
    /// functions of their names, so they may be made on any thread, ahead of the toy's first
    /// opening, without changing a note of what it plays.
    /// </summary>
    public Action? Sounds { get; init; }

    /// <summary>Registers the sprites and templates the scene loads by path; none when it loads nothing.</summary>
    public Action? RegisterContent { get; init; }
}

/// <summary>
/// A toy's place in the menu's catalogue: its kind, the preference key of its daily unlock flag (the
/// flag field of the menu carries the same name), and the analytics entry its tap sends: the index
/// into the menu's analytics table, the entry's label and the event identifier.
/// </summary>
public readonly record struct CatalogueRow(MainPanel.SceneType Type, string FlagKey, int AnalyticsIndex, string Label, string EventId);

/// <summary>
/// A card's icon: a rounded tile of the toy's colour, and the toy's picture painted over it in the
/// icon's pixel space (<see cref="ToyIcon.Size"/> square, origin top left). The second argument of
/// <see cref="Paint"/> is the font the host draws its labels with, for pictures that hold lettering.
/// </summary>
public readonly record struct ToyIcon(SKColor Tile, Action<SKCanvas, SKTypeface> Paint)
{
    public const float Size = 240;

    /// <summary>An icon whose picture holds no lettering.</summary>
    public ToyIcon(SKColor tile, Action<SKCanvas> paint) : this(tile, (c, _) => paint(c))
    {
        ArgumentNullException.ThrowIfNull(paint);
    }
}

/// <summary>
/// Marks the one class of a toy's folder that declares the toy. The game finds every such class and
/// reads its <see cref="Definition"/>; nothing else lists the toys.
/// </summary>
public interface IToy
{
    static abstract ToyDefinition Definition { get; }
}
